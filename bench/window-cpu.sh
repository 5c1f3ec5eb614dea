#!/usr/bin/env bash
# CPU time and peak memory of the game's window against the empty raylib window (bench/EmptyWindow)
# over the same stretch of seconds, the programs run in turn, on Linux. Each run's process CPU time
# (every thread, the graphics driver's included) is read from /proc at FROM and TO seconds after
# start, its peak working set (VmHWM) at TO.
#
#   bench/window-cpu.sh [--rest | --clicking | --rankup | --start | --unfocused | --case
#                        | --script FILE | --game flappy|reflex|quickShooter] [--cold] [--rounds N] [--from S] [--to S]
#
# The floor is the empty window paced the way the game paces itself, sleeping until each frame is
# due, and drawing with as many software-rasteriser threads as the game; every ratio is to it. The same window paced by raylib's own limiter, which spins, is run too
# and shown in brackets: it is the floor this script used to take, and it flatters the game.
#
# --rest leaves the game alone on its main screen. --clicking (the default) clicks the play area
# 10 times a second from the first second on, with real X input from bench/WindowPoke, and the
# floor gets the same clicks. --rankup starts a game a few SP short of rank 2 (made by a headless
# run), taps it over and measures the five seconds of the rank-up panel, from
# 3.9 to 9.1 s after the game's first frame of the main screen unless told (the floor over as
# many seconds from 4.5 s on). --start measures the first 3 s from process start, and adds the time
# from process start to the first drawn frame (of the main screen, for the game). --unfocused
# gives the window the keyboard focus at the second second and takes it away, so the game is in
# the background. --script plays an input script (for example one that opens a popup and leaves
# it at rest); --case leaves alone a game at rank 2 (made by a headless run that taps there first)
# and measures while its first case shows, from 12 to 18 s unless told: it comes 10 s after the
# first frame and stays at least 8 s; --game opens that practice game from the practice menu and
# plays it by script (clicks on its field, and Play again whenever a game ends, with adverts off)
# from the third second on. Each row also gives the game's frames a second from its first frame
# of the main screen to its end. The order of floor and game swaps every round. The game keeps
# its rasterised pictures in a cache folder of the bench's own, filled before the first round by
# one run that clicks for fifteen seconds, as a player's is after the first start; --cold empties it
# before every game run. Needs a display: run it under
# `xvfb-run -a -s "-screen 0 1280x1024x24 -noreset"` where there is none. Each run uses a new data
# folder.
set -euo pipefail
cd "$(dirname "$0")/.."

mode=clicking rounds=5 from= to= game= cold=
while [ $# -gt 0 ]; do
  case "$1" in
    --rest) mode=rest ;;
    --clicking) mode=clicking ;;
    --rankup) mode=rankup ;;
    --start) mode=start ;;
    --unfocused) mode=unfocused ;;
    --case) mode=case ;;
    --script) mode=script; script=$(realpath "$2"); shift ;;
    --game)
      mode=game game=${2:-}; shift
      case "$game" in flappy | reflex | quickShooter) ;; *) echo "$0: --game takes flappy, reflex or quickShooter" >&2; exit 2 ;; esac ;;
    --cold) cold=1 ;;
    --rounds) rounds=$2; shift ;;
    --from) from=$2; shift ;;
    --to) to=$2; shift ;;
    *) echo "usage: $0 [--rest | --clicking | --rankup | --start | --unfocused | --case | --script FILE | --game flappy|reflex|quickShooter] [--cold] [--rounds N] [--from S] [--to S]" >&2; exit 2 ;;
  esac
  shift
done
case "$mode" in
  case) from=${from:-12} to=${to:-18} ;;
  rankup) from=${from:-3.9} to=${to:-9.1} ;;
  start) from=${from:-0} to=${to:-3} ;;
  *) from=${from:-5} to=${to:-15} ;;
esac
[ -n "${DISPLAY:-}" ] || { echo "$0: no display; run it under xvfb-run" >&2; exit 1; }

game_dll=src/Kadrel.App/bin/Release/net10.0/kadrel-clicker.dll
empty=bench/EmptyWindow/bin/Release/net10.0/empty-window.dll
poke=bench/WindowPoke/bin/Release/net10.0/window-poke.dll
[ -f "$game_dll" ] && [ -f "$empty" ] && [ -f "$poke" ] || dotnet build Kadrel.slnx -c Release -v q >/dev/null

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
export KADREL_CACHE_DIR="$work/cache"
# The priming run plays as a player's first start does, clicking the gun as --clicking does, so
# the pictures that only clicking shows (the flash, the rings, the award) are in the cache too.
if [ -z "$cold" ]; then
  dotnet "$game_dll" --frames 540 --data-dir "$work/prime" >/dev/null 2>&1 &
  dotnet "$poke" $! click 540 1100 10 1 15 >/dev/null 2>&1 || true
  wait
fi
frames=$(awk -v t="$to" 'BEGIN {printf "%d", (t + 3) * 30}')
printf 'taps 500 30 540 1410\nwait 2\n' > "$work/rank2.txt"

# 145 taps at 10 a second leave a new game at 449 SP, rank 2 being 450: the window run taps it
# over 3.5 s after its first frame of the main screen and leaves the panel alone. The rank is
# looked for once a second, so the panel shows from 4 to 9 s after that frame: the game is
# measured from 3.9 to 9.1 s after it (the bench reads the moment from the game's log as it
# comes), the floor over as many seconds from 4.5 s after its start.
printf 'taps 145 10 540 1410\nwait 2\n' > "$work/near-rank2.txt"
printf 'wait 3.5\ntaps 2 10 540 1410\n' > "$work/rankup.txt"

# The scripted player of a practice game: into the game from the menu, then rounds of clicks on
# its field (the flappy sky, the reflex target, the middle of the range) with Play again between.
if [ "$mode" = game ]; then
  case "$game" in
    # A flight of a few seconds, then the blast and the popup: most of each round is flight.
    flappy) button=FlappyButton play='taps 8 3.5 540 900' ;;
    reflex) button=ReflexButton play='taps 12 1.2 540 1045' ;;
    quickShooter) button=QuickShootButton play='taps 20 2 540 985' ;;
  esac
  {
    printf 'wait 1\npress PracticeButton\nwaitfor %s 5\nwait 0.5\npress %s\n' "$button" "$button"
    printf 'waitfor StartButton 5\nwait 0.5\npress StartButton\n'
    for _ in $(seq $(( to / 4 + 2 ))); do
      printf 'wait 0.1\n%s\nwaitfor PlayAgainButton 60\nwait 0.5\npress PlayAgainButton\n' "$play"
      printf 'waitfor StartButton 5\nwait 0.3\npress StartButton\n'
    done
  } > "$work/game.txt"
fi

# Process CPU time in clock ticks: user + system of all threads, living and ended.
ticks() { local s; s=$(cat "/proc/$1/stat") && set -- ${s##*) } && echo $(( ${12} + ${13} )); }

# Peak resident set so far, in kB.
peak() { awk '/^VmHWM:/ {print $2}' "/proc/$1/status"; }

# Runs one program and prints its CPU seconds between FROM and TO and its peak working set in MB
# at TO; its own output goes to $STATS. The same X input goes to every program of a mode.
# With FROM_MAIN set, FROM counts from the game's first frame of the main screen, as its log says.
measure() {
  rm -f "$work/log"
  "$@" >"${STATS:-/dev/null}" 2>"$work/log" &
  local pid=$! a b m start=$from
  case "$mode" in
    clicking) dotnet "$poke" $pid click 540 1100 10 1 "$to" >/dev/null 2>&1 & ;;
    unfocused) dotnet "$poke" $pid blur 2 >/dev/null 2>&1 & ;;
  esac
  if [ -n "${FROM_MAIN:-}" ]; then
    for _ in $(seq 1000); do grep -q 'First frame of main' "$work/log" 2>/dev/null && break; sleep 0.01; done
  elif [ "$mode" = rankup ]; then
    start=4.5
  fi
  if [ "$start" = 0 ]; then a=0; else sleep "$start"; a=$(ticks $pid); fi
  sleep "$(awk -v f="$from" -v t="$to" 'BEGIN {print t - f}')"; b=$(ticks $pid); m=$(peak $pid)
  wait $pid || true
  wait
  awk -v a="$a" -v b="$b" -v m="$m" -v hz="$(getconf CLK_TCK)" 'BEGIN {printf "%.2f %.0f\n", (b - a) / hz, m / 1024}'
}

# A number from the one-line JSON a program printed.
field() { awk -F'[:,}]' -v k="\"$2\"" '{for (i = 1; i < NF; i++) if ($i ~ k) print $(i + 1)}' "$1"; }

game_args=(--frames "$frames" --stats)
[ "$mode" = rankup ] && game_args+=(--script "$work/rankup.txt" --now 2026-12-23T12:00:20Z)
[ "$mode" = script ] && game_args+=(--script "$script")
[ "$mode" = game ] && game_args+=(--script "$work/game.txt")
# The rank-2 game is saved at about 12:00:22 on its clock; 12:00:30 brings it back within the
# silent offline limit, so no welcome-back popup covers the screen.
[ "$mode" = case ] && game_args+=(--now 2026-12-23T12:00:30Z)
echo "$mode${game:+ $game}${cold:+, picture cache cold}, seconds $from to $to, $rounds rounds (CPU seconds; floor: the empty window sleeping, in brackets with raylib's limiter)"

run_floor() {
  read -r e em < <(STATS="$work/empty-stats" measure dotnet "$empty" "$frames")
  ef=$(field "$work/empty-stats" first_frame_seconds)
  read -r l _ < <(measure dotnet "$empty" "$frames" --raylib-limiter)
}

run_game() {
  rm -rf "$work/data"
  [ -z "$cold" ] || rm -rf "$KADREL_CACHE_DIR"
  if [ "$mode" = case ]; then
    dotnet "$game_dll" --headless --frames 660 --script "$work/rank2.txt" --data-dir "$work/data" --now 2026-12-23T12:00:00Z >/dev/null 2>&1
  fi

  if [ "$mode" = rankup ]; then
    dotnet "$game_dll" --headless --frames 540 --script "$work/near-rank2.txt" --data-dir "$work/data" --now 2026-12-23T12:00:00Z >/dev/null 2>&1
  fi

  # The scripted player cannot wait out an interstitial, so the practice runs have adverts off.
  [ "$mode" = game ] && mkdir -p "$work/data" && echo '{ "advertsEnabled": false }' > "$work/data/settings.json"
  local anchor=
  [ "$mode" = rankup ] && anchor=1
  read -r g gm < <(FROM_MAIN=$anchor STATS="$work/stats" measure dotnet "$game_dll" "${game_args[@]}" --data-dir "$work/data")
  gf=$(field "$work/stats" first_main_frame_seconds)
  fps=$(awk -v f="$(field "$work/stats" frames)" -v w="$(field "$work/stats" wall_seconds)" -v m="$gf" 'BEGIN {if (w > m) printf "%.1f", f / (w - m); else print "?"}')
}

for round in $(seq "$rounds"); do
  if [ $(( round % 2 )) = 1 ]; then run_floor; run_game; else run_game; run_floor; fi
  ratio=$(awk -v e="$e" -v g="$g" 'BEGIN {printf "%.2f", g / e}')
  spin=$(awk -v e="$l" -v g="$g" 'BEGIN {printf "%.2f", g / e}')
  echo "round $round: floor $e ($l), game $g, ratio $ratio ($spin); peak MB floor $em, game $gm; first frame s floor $ef, game $gf; game frames a second $fps"
  echo "$e $l $g $ratio $spin $em $gm $ef $gf" >> "$work/rows"
done

# Minimum, median and maximum of one column of the rows.
spread() {
  cut -d' ' -f"$1" "$work/rows" | sort -g | awk '{v[NR] = $1} END {m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2; printf "%s/%s/%s", v[1], m, v[NR]}'
}
echo "min/median/max: floor $(spread 1) ($(spread 2)), game $(spread 3); ratio $(spread 4) ($(spread 5))"
echo "min/median/max: peak MB floor $(spread 6), game $(spread 7); first frame s floor $(spread 8), game $(spread 9)"
