/*
 * Attaches the main screen's managers to one scene object and hands them to the layout code as
 * typed properties. The constructor does all the attaching, so a context is usable for wiring as
 * soon as it exists, and a second one on the same object would attach a second set. Overlay is the
 * exception: it stays null until OverlayLayout.Build assigns it, which is why MainScene.Build
 * calls that before the other regions.
 */
using Kadrel.Engine.Core;
using Kadrel.Game.Content;
using Kadrel.Game.Core;
using Kadrel.Game.Progression;
using Kadrel.Game.Records;
using Kadrel.Game.Tapping;
using Kadrel.Game.UI;

namespace Kadrel.Game.Scenes.Main;

/// <summary>What the regions of the main screen share while they are laid out: the managers to wire.</summary>
public sealed class MainSceneContext
{
    public MainSceneContext(Scene scene, GameContent content, SceneObject managerParent)
    {
        Scene = scene;
        Content = content;
        ManagerParent = managerParent;
        Score = managerParent.AddComponent<ScoreManager>();
        Upgrades = managerParent.AddComponent<UpgradeManager>();
        Ranks = managerParent.AddComponent<RankManager>();
        UI = managerParent.AddComponent<UIManager>();
        Cases = managerParent.AddComponent<CaseManager>();
        Practice = managerParent.AddComponent<PracticeManager>();
        Stats = managerParent.AddComponent<StatsManager>();
        Taps = managerParent.AddComponent<TapManager>();
        Missions = managerParent.AddComponent<DailyMissionManager>();
        // No property holds these two, so a layout that gets the context has no direct reference
        // to them.
        managerParent.AddComponent<MainLoop>();
        managerParent.AddComponent<ProgressAutosave>();
    }

    public Scene Scene { get; }

    public GameContent Content { get; }

    public SceneObject ManagerParent { get; }

    public ScoreManager Score { get; }

    public UpgradeManager Upgrades { get; }

    public RankManager Ranks { get; }

    public UIManager UI { get; }

    public CaseManager Cases { get; }

    public PracticeManager Practice { get; }

    public StatsManager Stats { get; }

    public TapManager Taps { get; }

    public DailyMissionManager Missions { get; }

    /// <summary>The overlay layer: fly-ins, popups and banners go under it. Set by the overlay region.</summary>
    public SceneObject Overlay { get; set; } = null!;
}
