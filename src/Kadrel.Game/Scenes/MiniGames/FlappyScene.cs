using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Physics;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.Tweening;
using Kadrel.Engine.UI;
using Kadrel.Game.Content;
using Kadrel.Game.Core;
using Kadrel.Game.MiniGames.Flappy;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.MiniGames;

/// <summary>
/// The scene "flappy": the shared frame, the field with the grenade, the obstacle template, the
/// ground strip that scrolls and loops, and the walls above and below. Everything is placed in
/// canvas units; the field's middle, 940 from the top, is the middle of the gap range.
/// </summary>
public static class FlappyScene
{
    public const string GrenadeName = "Grenade";
    public const string ObstacleName = "Obstacle";
    public const string GapName = "Gap";

    /// <summary>Tenths of the canvas height the obstacles and the ground move a second: 576 units, so an obstacle crosses from 1800 to −10 in 3.1 s.</summary>
    public const float ScrollSpeed = 3f;

    /// <summary>
    /// The grenade's mass: a click's push over one 1/60 s step then starts it upwards at about
    /// 1700 units a second, a hop of about 230 units (an eighth of the screen) under its gravity.
    /// </summary>
    public const float GrenadeMass = 1.9f;

    public const float GrenadeSize = 120f;
    public const float GrenadeRadius = 44f;

    /// <summary>Canvas x of the grenade: it stays put while the world goes by.</summary>
    public const float GrenadeX = 300f;

    public const float BarrierWidth = 170f;
    public const float BarrierLength = 1800f;
    public const float GapHeight = 460f;
    public const float CapHeight = 96f;
    public const float GroundHeight = 180f;

    /// <summary>The ceiling's depth above the field's top: far more than a grenade moves in a physics step.</summary>
    public const float CeilingDepth = 200f;

    /// <summary>
    /// The ground, top to bottom: a hazard edge, a band of blocks that scrolls, a plain bed. The
    /// edge and the bed stand still, so the band that moves never touches the barriers' ends.
    /// </summary>
    public const float EdgeHeight = 24f;
    public const float BandHeight = 66f;
    public const float BedHeight = GroundHeight - EdgeHeight - BandHeight;

    /// <summary>Canvas y of the field's middle, in the play area between the top bar and the banner.</summary>
    public const float FieldMiddle = 940f;

    public const int StripTiles = 6;

    /// <summary>Canvas y of the ground's top: the bottom of the play area less the ground.</summary>
    public const float GroundTop = GameSettings.CanvasHeight - MiniGameFrame.BannerSpace - GroundHeight;

    public static readonly MiniGameInfo Info = new(
        "Flappy Grenade",
        "Click to push the grenade up and fly it through the gaps. Touch anything and it blows.",
        "minigames/flappy_card",
        HasLives: false);

    public static void Build(Scene scene, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(content);
        var parts = MiniGameFrame.Build(scene, content, Info);
        if (scene.RootObjects.FirstOrDefault(r => r.Name == "Background") is { } background)
        {
            // The sky covers the whole screen: the flat field under it would only be drawn over.
            if (background.GetComponent<Image>() is { } field0)
            {
                field0.Color = Color.Clear;
            }

            if (background.FindChild("Pattern")?.GetComponent<Image>() is { } pattern)
            {
                pattern.Sprite = content.Get("backgrounds/flappy");
            }
        }

        var field = parts.MainUI;

        // Barriers reach far past the play area; the top bar hides their upper ends, the mask the lower.
        field.AddComponent<RectMask>();
        var controller = field.AddComponent<GameControl>();
        MiniGameFrame.Wire(parts, controller);

        // The play area's top is at 180 and its middle at 985; the field's middle sits a little
        // higher so the lowest gap still clears the ground.
        var middle = new Vector2(0, FieldMiddle - ((MiniGameFrame.TopBarHeight + GameSettings.CanvasHeight - MiniGameFrame.BannerSpace) / 2));
        var obstacles = Node(field, "Obstacles", MiddleLeft, middle, Vector2.Zero);
        controller.obstacleParent = obstacles;
        controller.obstacleObject = ObstacleTemplate(content);

        Strip(field, content);
        Walls(field, content);

        var flight = Node(field, "Flight", MiddleLeft, middle, Vector2.Zero);
        Grenade(flight, content);
    }

    private static void Strip(SceneObject field, GameContent content)
    {
        // Only the band moves: every frame draws again what scrolls, so the less of it the better.
        var strip = Node(field, "BackgroundStrip", BottomLeft, new Vector2(0, -BedHeight), new Vector2(BackgroundRepeater.StripWidth, BandHeight));
        strip.AddComponent(new Rigidbody2D { Kind = BodyKind.Kinematic });
        strip.AddComponent(new FlappyBackgroundScroller { scrollSpeed = ScrollSpeed });
        strip.AddComponent<BackgroundRepeater>();
        var tile = BackgroundRepeater.StripWidth / StripTiles;
        var sprite = content.Get("minigames/flappy_ground");
        for (var i = 0; i < StripTiles; i++)
        {
            // A pixel of overlap hides the seam between tiles.
            var t = Node(strip, "Tile" + i, TopLeft, new Vector2(i * tile, 0), new Vector2(tile + 1, BandHeight));
            Picture(t, sprite).PreserveAspect = false;
        }
    }

    private static void Walls(SceneObject field, GameContent content)
    {
        // The ground's top is the strip's top. The ceiling's underside is the field's top edge, under
        // the top bar: fast clicking climbs about 220 units a click at three a second, and a grenade
        // that touches the top blows up where the player sees it, as on any other solid part.
        var ground = Node(field, "Ground", BottomCenter, Vector2.Zero, new Vector2(GameSettings.CanvasWidth + 320, GroundHeight));
        ground.AddComponent<BoxCollider2D>();
        var edge = Node(ground, "Edge", TopCenter, Vector2.Zero, new Vector2(GameSettings.CanvasWidth, EdgeHeight));
        Picture(edge, content.Get("minigames/flappy_ground_edge")).PreserveAspect = false;
        var bed = Node(ground, "Bed", BottomCenter, Vector2.Zero, new Vector2(GameSettings.CanvasWidth, BedHeight));
        Picture(bed, content.Get("minigames/flappy_ground_base")).PreserveAspect = false;
        var ceiling = Node(field, "Ceiling", TopCenter, new Vector2(0, -CeilingDepth), new Vector2(GameSettings.CanvasWidth + 320, CeilingDepth));
        ceiling.AddComponent<BoxCollider2D>();
    }

    private static void Grenade(SceneObject flight, GameContent content)
    {
        var grenade = Node(flight, GrenadeName, Center, new Vector2(GrenadeX, -40), new Vector2(GrenadeSize, GrenadeSize));
        grenade.AddComponent(new Rigidbody2D { Mass = GrenadeMass, FixedRotation = true, Simulated = false });
        grenade.AddComponent(new CircleCollider2D { Radius = GrenadeRadius });
        grenade.AddComponent<FlappyCharacter>();
        Picture(Fill(grenade, "Body"), content.Get("minigames/flappy_grenade"));
        var blast = Picture(Node(grenade, "Blast", Center, Vector2.Zero, new Vector2(150, 150)), content.Get("minigames/flappy_blast"));
        blast.Alpha = 0;

        var animator = grenade.AddComponent<AnimationPlayer>();
        animator.AddClip(new AnimationClip(
            FlappyCharacter.ExplosionState,
            0.9f,
            new AnimationTrack("Body", AnimatedProperty.Alpha, new Keyframe(0, Vector2.One), new Keyframe(0.12f, Vector2.Zero)),
            new AnimationTrack("Blast", AnimatedProperty.Alpha, new Keyframe(0, Vector2.Zero), new Keyframe(0.06f, Vector2.One), new Keyframe(0.45f, Vector2.One), new Keyframe(0.9f, Vector2.Zero, Ease.InSine)),
            new AnimationTrack("Blast", AnimatedProperty.LocalScale, new Keyframe(0, new Vector2(0.3f)), new Keyframe(0.5f, new Vector2(1.3f), Ease.OutCubic), new Keyframe(0.9f, new Vector2(1.45f)))));
    }

    private static void Shaft(SceneObject obstacle, string name, Vector2 at, Vector2 pivot, float reachY, GameContent content)
    {
        var shaft = Node(obstacle, name, Center, at, new Vector2(BarrierWidth, 0));
        shaft.Transform.Pivot = pivot;
        Picture(shaft, content.Get("minigames/flappy_barrier_shaft")).PreserveAspect = false;
        shaft.AddComponent(new BarrierSpan { reachY = reachY });
    }

    private static Template ObstacleTemplate(GameContent content) => new(ObstacleName, () =>
    {
        var root = new SceneObject(ObstacleName);
        root.Transform.Place(Center, Vector2.Zero, new Vector2(BarrierWidth, GapHeight));
        root.AddComponent(new Rigidbody2D { Kind = BodyKind.Kinematic });
        root.AddComponent(new FlappyBackgroundScroller { scrollSpeed = ScrollSpeed });

        var reach = (GapHeight + BarrierLength) / 2;
        Node(root, "Top", Center, new Vector2(0, -reach), new Vector2(BarrierWidth, BarrierLength)).AddComponent<BoxCollider2D>();
        Node(root, "Bottom", Center, new Vector2(0, reach), new Vector2(BarrierWidth, BarrierLength)).AddComponent<BoxCollider2D>();

        // What shows of each barrier: a shaft out to just under the top bar or the ground's edge
        // (both drawn over it), then the cap at the gap.
        var shaftStart = (GapHeight / 2) + CapHeight - 2;
        Shaft(root, "TopShaft", new Vector2(0, -shaftStart), BottomCenter, MiniGameFrame.TopBarHeight - 4, content);
        Shaft(root, "BottomShaft", new Vector2(0, shaftStart), TopCenter, GroundTop + 4, content);
        var capAt = (GapHeight + CapHeight) / 2;
        Picture(Node(root, "TopCap", Center, new Vector2(0, -capAt), new Vector2(BarrierWidth, CapHeight)), content.Get("minigames/flappy_barrier_cap_up")).PreserveAspect = false;
        Picture(Node(root, "BottomCap", Center, new Vector2(0, capAt), new Vector2(BarrierWidth, CapHeight)), content.Get("minigames/flappy_barrier_cap_down")).PreserveAspect = false;

        // The point is scored at the back of the gap, once the grenade is nearly through.
        var gap = Node(root, GapName, Center, new Vector2((BarrierWidth / 2) - 20, 0), new Vector2(40, GapHeight));
        gap.AddComponent(new BoxCollider2D { IsTrigger = true });
        gap.AddComponent<Obstacle>();
        return root;
    });
}
