using Kadrel.Engine.Core;

namespace Kadrel.Game.UI;

/// <summary>
/// What a popup entry of <see cref="UIManager"/> opens: a kept popup object of the scene (it
/// carries a <see cref="CachedPopup"/> and is shown again each time) or a template that is built
/// anew each time and destroyed when it closes (it carries a <see cref="BasePopup"/>). Either
/// converts implicitly, so a layout writes <c>ui.bonusPopup = bonusTemplate;</c>.
/// </summary>
public sealed class PopupReference
{
    private PopupReference(SceneObject? kept, Template? template)
    {
        Kept = kept;
        Template = template;
    }

    public SceneObject? Kept { get; }

    public Template? Template { get; }

    public string Name => Kept?.Name ?? Template?.Name ?? "popup";

    /// <summary>True for an object that belongs to a loaded scene; a template belongs to none.</summary>
    public bool IsSceneObject => Kept?.Scene is { IsLoaded: true };

    public static PopupReference FromObject(SceneObject kept) => new(kept ?? throw new ArgumentNullException(nameof(kept)), null);

    public static PopupReference FromTemplate(Template template) => new(null, template ?? throw new ArgumentNullException(nameof(template)));

    public static implicit operator PopupReference(SceneObject kept) => FromObject(kept);

    public static implicit operator PopupReference(Template template) => FromTemplate(template);

    public override string ToString() => Name;
}
