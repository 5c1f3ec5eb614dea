#!/usr/bin/env bash
# CPU time of the game's window against the empty raylib window (bench/EmptyWindow) over the same
# stretch of seconds, the two run in turn, on Linux. Each run's process CPU time (every thread,
# the graphics driver's included) is read from /proc at FROM and TO seconds after start.
#
#   bench/window-cpu.sh [--rest | --clicking | --case | --script FILE | --game flappy|reflex|quickShooter]
#                       [--rounds N] [--from S] [--to S]
#
# --rest leaves the game alone on its main screen; --clicking (the default) clicks the play area
# 10 times a second from the first second of the main screen on; --script plays an input script
# (for example one that opens a popup and leaves it at rest); --case leaves alone a game at rank 2
# (made by a headless run that taps there first) and measures while its first case shows, from
# 12 to 18 s unless told: it comes 10 s after the first frame and stays at least 8 s; --game opens
# that practice game from the practice menu and plays it by script (clicks on its field, and Play
# again whenever a game ends, with adverts off) from the third second on. Each row also gives the
# game's frames a second from its first frame of the main screen to its end. Needs a display: run
# it under `xvfb-run -a -s "-screen 0 1280x1024x24 -noreset"` where there is none. Each run uses a
# new data folder.
set -euo pipefail
cd "$(dirname "$0")/.."

mode=clicking rounds=5 from= to= game=
while [ $# -gt 0 ]; do
  case "$1" in
    --rest) mode=rest ;;
    --clicking) mode=clicking ;;
    --case) mode=case ;;
    --script) mode=script; script=$(realpath "$2"); shift ;;
    --game)
      mode=game game=${2:-}; shift
      case "$game" in flappy | reflex | quickShooter) ;; *) echo "$0: --game takes flappy, reflex or quickShooter" >&2; exit 2 ;; esac ;;
    --rounds) rounds=$2; shift ;;
    --from) from=$2; shift ;;
    --to) to=$2; shift ;;
    *) echo "usage: $0 [--rest | --clicking | --case | --script FILE | --game flappy|reflex|quickShooter] [--rounds N] [--from S] [--to S]" >&2; exit 2 ;;
  esac
  shift
done
if [ "$mode" = case ]; then from=${from:-12} to=${to:-18}; else from=${from:-5} to=${to:-15}; fi
[ -n "${DISPLAY:-}" ] || { echo "$0: no display; run it under xvfb-run" >&2; exit 1; }

game_dll=src/Kadrel.App/bin/Release/net10.0/kadrel-clicker.dll
empty=bench/EmptyWindow/bin/Release/net10.0/empty-window.dll
[ -f "$game_dll" ] && [ -f "$empty" ] || dotnet build Kadrel.slnx -c Release -v q >/dev/null

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
frames=$(( (to + 3) * 30 ))
printf 'wait 1\ntaps %d 10 540 1100\n' $(( (to + 3) * 10 )) > "$work/clicks.txt"
printf 'taps 500 30 540 1410\nwait 2\n' > "$work/rank2.txt"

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

# Runs one program and prints its CPU seconds between FROM and TO; its own output goes to $STATS.
measure() {
  "$@" >"${STATS:-/dev/null}" 2>/dev/null &
  local pid=$! a b
  sleep "$from"; a=$(ticks $pid)
  sleep $(( to - from )); b=$(ticks $pid)
  wait $pid || true
  awk -v a="$a" -v b="$b" -v hz="$(getconf CLK_TCK)" 'BEGIN {printf "%.2f\n", (b - a) / hz}'
}

game_args=(--frames "$frames" --stats)
[ "$mode" = clicking ] && game_args+=(--script "$work/clicks.txt")
[ "$mode" = script ] && game_args+=(--script "$script")
[ "$mode" = game ] && game_args+=(--script "$work/game.txt")
# The rank-2 game is saved at about 12:00:22 on its clock; 12:00:30 brings it back within the
# silent offline limit, so no welcome-back popup covers the screen.
[ "$mode" = case ] && game_args+=(--now 2026-12-23T12:00:30Z)
echo "$mode${game:+ $game}, seconds $from to $to, $rounds rounds (CPU seconds)"
for round in $(seq "$rounds"); do
  e=$(measure dotnet "$empty" "$frames")
  rm -rf "$work/data"
  if [ "$mode" = case ]; then
    dotnet "$game_dll" --headless --frames 660 --script "$work/rank2.txt" --data-dir "$work/data" --now 2026-12-23T12:00:00Z >/dev/null 2>&1
  fi

  # The scripted player cannot wait out an interstitial, so the practice runs have adverts off.
  [ "$mode" = game ] && mkdir -p "$work/data" && echo '{ "advertsEnabled": false }' > "$work/data/settings.json"
  g=$(STATS="$work/stats" measure dotnet "$game_dll" "${game_args[@]}" --data-dir "$work/data")
  fps=$(awk -F'[:,}]' '{for (i = 1; i < NF; i++) {if ($i ~ /"frames"/) f = $(i + 1); if ($i ~ /"wall_seconds"/) w = $(i + 1); if ($i ~ /"first_main_frame_seconds"/) m = $(i + 1)}} END {if (w > m) printf "%.1f", f / (w - m); else print "?"}' "$work/stats")
  echo "round $round: empty $e, game $g, ratio $(awk -v e="$e" -v g="$g" 'BEGIN {printf "%.2f", g / e}'), game frames a second $fps"
  echo "$e $g" >> "$work/rows"
done

median() { sort -n | awk '{v[NR]=$1} END {print (NR % 2) ? v[(NR+1)/2] : (v[NR/2] + v[NR/2+1]) / 2}'; }
me=$(cut -d' ' -f1 "$work/rows" | median)
mg=$(cut -d' ' -f2 "$work/rows" | median)
mr=$(awk '{print $2 / $1}' "$work/rows" | median)
echo "median: empty $me, game $mg; median ratio $(printf '%.2f' "$mr")"
