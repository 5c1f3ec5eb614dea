using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;
using Kadrel.Game.Core;
using Kadrel.Game.Progression;
using Kadrel.Game.Records;

namespace Kadrel.Game.Tapping;

/// <summary>
/// The popup where the player browses the guns of each category and equips one: five tabs with
/// news markers and a grid with a row per gun of the open tab. It opens on the pistol tab each
/// time it is shown, and the rows are rebuilt on every tab opening, so they show the cases
/// collected at that moment. The roster hears from it through <see cref="OnGunChangeEvent"/>
/// whenever a row becomes the equipped gun.
/// </summary>
public class GunUnlockPopup : Component
{
    public Template? gunUnlockUI;

    /// <summary>The look of a tab that is not open, and of the open one.</summary>
    public Color gunTabColor = Color.White;
    public Color gunTabSelectedColor = Color.White;

    public TapManager? tapManager;
    public StatsManager? statsManager;
    public CaseManager? caseManager;
    public Dictionary<string, Gun> selectedGuns = [];
    public Dictionary<int, GunUI> panelDict = [];
    public SceneObject? pistolBtn;
    public SceneObject? smgBtn;
    public SceneObject? rifleBtn;
    public SceneObject? sniperBtn;
    public SceneObject? knifeBtn;
    public SceneObject? pistolNotif;
    public SceneObject? smgNotif;
    public SceneObject? rifleNotif;
    public SceneObject? sniperNotif;
    public SceneObject? knifeNotif;
    public string activeTabName = string.Empty;
    public GridLayout? gunGrid;

    public delegate void GunSelectEvent(Gun gun);

    /// <summary>Raised with the gun that has just been marked as equipped.</summary>
    [field: ThreadStatic]
    public static event GunSelectEvent? OnGunChangeEvent;

    /// <summary>A tab's button: opens that category.</summary>
    public void OnTypeButtonClick(string type) => UpdateGunUI(type, false);

    /// <summary>An unlocked row's button: equips its gun and remembers it at once.</summary>
    public void OnUIClick(Gun gun)
    {
        ArgumentNullException.ThrowIfNull(gun);
        selectedGuns.TryGetValue(gun.Type, out var old);
        if (ReferenceEquals(old, gun))
        {
            return;
        }

        selectedGuns[gun.Type] = gun;
        tapManager?.ChangeSelectedGun(gun.Type, gun, true);
        SetSelectedGunUI(gun, old);
    }

    /// <summary>Announces a newly equipped gun, as the popup does when the player equips one.</summary>
    protected internal static void RaiseGunChange(Gun gun) => OnGunChangeEvent?.Invoke(gun);

    protected override void Awake()
    {
        tapManager = ManagerHelper.TapManager;
        statsManager = ManagerHelper.StatsManager;
        caseManager = ManagerHelper.CaseManager;
        if (gunGrid is not null)
        {
            // Room for five rows, the most a category holds.
            var t = gunGrid.Transform;
            t.SizeDelta = new System.Numerics.Vector2(t.SizeDelta.X, (5 * gunGrid.CellSize.Y) + (5 * gunGrid.Spacing.Y) + gunGrid.PaddingTop);
        }
    }

    // The popup is kept and shown again: every showing starts from the pistol tab, rebuilt.
    protected override void OnEnable()
    {
        tapManager ??= ManagerHelper.TapManager;
        statsManager ??= ManagerHelper.StatsManager;
        caseManager ??= ManagerHelper.CaseManager;
        if (tapManager is not null)
        {
            selectedGuns = tapManager.SelectedGuns;
        }

        foreach (var type in GunEnum.All)
        {
            GetGunTypeNotificationObject(type)?.SetActive(tapManager?.HasGunTypeNotification(type) ?? false);
        }

        UpdateGunUI(GunEnum.PISTOL, true);
    }

    private void UpdateGunUI(string type, bool refresh)
    {
        if (type == activeTabName && !refresh)
        {
            return;
        }

        panelDict = [];
        if (gunGrid is not null)
        {
            foreach (var row in gunGrid.SceneObject.Children)
            {
                // Out of the layout now; gone at the end of the frame.
                row.SetActive(false);
                Engine.Destroy(row);
            }
        }

        if (activeTabName.Length > 0)
        {
            SetTabColor(GetGunTypeTabObject(activeTabName), gunTabColor);
        }

        SetTabColor(GetGunTypeTabObject(type), gunTabSelectedColor);
        activeTabName = type;

        if (gunGrid is not null && tapManager is not null)
        {
            foreach (var gun in tapManager.GetGunCategory(type))
            {
                SetGunUI(gunGrid, gun);
            }

            gunGrid.Rebuild();
        }

        tapManager?.OpenedGunTypeTab(type);
        GetGunTypeNotificationObject(type)?.SetActive(false);

        // A category without guns has no selection to mark.
        if (selectedGuns.TryGetValue(type, out var selected))
        {
            SetSelectedGunUI(selected, null);
        }
    }

    private void SetGunUI(GridLayout parentGrid, Gun gun)
    {
        if (gunUnlockUI is null)
        {
            return;
        }

        var rowObj = Engine.Instantiate(gunUnlockUI, parentGrid.SceneObject);
        rowObj.Name = "Gun" + gun.Id;
        var row = rowObj.GetComponent<GunUI>();
        if (row is null)
        {
            return;
        }

        row.SetTitle(gun.Title);
        row.SetMultiplierText(gun.Multiplier);
        row.SetPreviewImage(gun.PreviewImage);
        if (gun.LockInfo is { CaseId: not 0 } lockInfo)
        {
            var progress = statsManager?.GetCaseProgress(lockInfo.CaseId) ?? 0;
            if (progress < lockInfo.Limit)
            {
                row.SetButtonState(false);
                row.SetLockedBackground();
                row.SetPreviewGrey(true);
                row.SetProgressState(true);
                row.SetProgressContent(Math.Min(progress, lockInfo.Limit), lockInfo.Limit, caseManager?.GetCaseById(lockInfo.CaseId)?.image);
                row.SetEquipButtonState(false);
                row.SetActiveStatus(false);
                panelDict[gun.Id] = row;
                return;
            }
        }

        row.SetButtonState(true);
        row.SetButtonAction(() => OnUIClick(gun));
        row.SetUnlockedBackground();
        row.SetPreviewGrey(false);
        row.SetProgressState(false);
        row.SetEquipButtonState(true);
        row.SetActiveStatus(false);
        panelDict[gun.Id] = row;
    }

    private void SetSelectedGunUI(Gun gun, Gun? oldSelected)
    {
        // A selection that is not among the rows (it cannot be, but a damaged store might try)
        // marks nothing and announces nothing.
        if (!panelDict.TryGetValue(gun.Id, out var row))
        {
            return;
        }

        row.SetSelectedBackground();
        row.SetButtonState(false);
        row.SetActiveStatus(true);
        row.SetEquipButtonState(false);
        OnGunChangeEvent?.Invoke(gun);

        if (oldSelected is not null && panelDict.TryGetValue(oldSelected.Id, out var oldRow))
        {
            oldRow.SetUnlockedBackground();
            oldRow.SetButtonState(true);
            oldRow.SetActiveStatus(false);
            oldRow.SetEquipButtonState(true);
        }
    }

    private SceneObject? GetGunTypeTabObject(string type) => type switch
    {
        GunEnum.PISTOL => pistolBtn,
        GunEnum.SMG => smgBtn,
        GunEnum.RIFLE => rifleBtn,
        GunEnum.SNIPER => sniperBtn,
        GunEnum.KNIFE => knifeBtn,
        _ => null,
    };

    private SceneObject? GetGunTypeNotificationObject(string type) => type switch
    {
        GunEnum.PISTOL => pistolNotif,
        GunEnum.SMG => smgNotif,
        GunEnum.RIFLE => rifleNotif,
        GunEnum.SNIPER => sniperNotif,
        GunEnum.KNIFE => knifeNotif,
        _ => null,
    };

    private static void SetTabColor(SceneObject? tab, Color color)
    {
        if (tab?.GetComponent<Image>() is { } image)
        {
            image.Color = color;
        }
    }
}
