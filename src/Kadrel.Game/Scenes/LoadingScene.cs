using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;
using Kadrel.Game.Audio;
using Kadrel.Game.Content;
using Kadrel.Game.MiniGames;
using Kadrel.Game.Progression;
using Kadrel.Game.Records;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes;

/// <summary>The first screen: the shared services are created here, then "main" loads behind the bar.</summary>
public static class LoadingScene
{
    public static void Build(Scene scene, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(content);

        // The objects that outlive scene changes come first, so their shared instances are set
        // before anything else is created and before "main" is ever built.
        SharedServices.Build(scene, content);

        var root = scene.CreateRoot("LoadingCanvas");
        root.Transform.Stretch();
        Card(root, Theme.Background, 0, raycast: false);
        Picture(Fill(root, "Background"), content.Get("backgrounds/loading"));

        // Above the background's big emblem rather than over it.
        var logo = Node(root, "Logo", TopCenter, new Vector2(0, 150), new Vector2(720, 360));
        Picture(logo, content.Get("logo"));

        var barRoot = Node(root, "ProgressBar", Center, new Vector2(0, 420), new Vector2(720, 44));
        Card(barRoot, Theme.BarTrack, 22, raycast: false);
        var fill = Fill(barRoot, "Fill");
        Card(fill, Theme.Amber, 22, raycast: false);
        var slider = barRoot.AddComponent<Slider>();
        slider.Fill = fill;
        var bar = barRoot.AddComponent<TaskProgressBar>();
        bar.slider = slider;

        var percent = Node(root, "ProgressText", Center, new Vector2(0, 500), new Vector2(400, 60));
        var percentLabel = Label(percent, "%0", Theme.TextBody, Theme.TextMuted, bold: true);

        var tip = Node(root, "Tip", BottomCenter, new Vector2(0, -140), new Vector2(900, 60));
        Label(tip, "Tap fast to bring heavier guns into your hands", Theme.TextSmall, Theme.TextMuted);

        var preloader = root.AddComponent<PreloaderScript>();
        preloader.ProgressBar = bar;
        preloader.ProgressText = percentLabel;

        // Shown once a run: once "main" is up, their textures need not stay.
        root.AddComponent<PictureRetirer>().pictures = [content.Get("backgrounds/loading"), content.Get("logo")];
    }
}

/// <summary>Retires pictures that only its screen shows when the screen goes, so the backend lets their textures go.</summary>
public sealed class PictureRetirer : Component
{
    public Sprite?[] pictures = [];

    protected override void OnDestroy()
    {
        foreach (var picture in pictures)
        {
            if (picture is not null)
            {
                picture.Retired = true;
            }
        }
    }
}

/// <summary>The four objects that live across scenes, each reached through its shared instance.</summary>
public static class SharedServices
{
    public static void Build(Scene scene, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.CreateRoot("SoundManager").AddComponent<SoundManager>().Configure(content);
        scene.CreateRoot("AdvertManager").AddComponent<AdvertManager>();
        scene.CreateRoot("PlayServicesManager").AddComponent<PlayServicesManager>();
        scene.CreateRoot("SceneBridge").AddComponent<SceneBridge>();
    }
}
