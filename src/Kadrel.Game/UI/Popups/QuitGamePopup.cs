using Kadrel.Engine.Core;
using Kadrel.Engine.UI;

namespace Kadrel.Game.UI.Popups;

/// <summary>Asks "Leave the game?"; yes quits through the normal teardown, so every save is written.</summary>
public class QuitGamePopup : Component
{
    public const string YesButtonName = "YesButton";
    public const string NoButtonName = "NoButton";

    public Button? yesButton;

    public void QuitApplication() => Engine.RequestQuit();

    protected override void Start()
    {
        yesButton = SceneObject.FindDescendant(YesButtonName)?.GetComponent<Button>();
        yesButton?.OnClick.AddListener(QuitApplication);
    }
}
