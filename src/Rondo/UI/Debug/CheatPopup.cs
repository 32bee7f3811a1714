using System.Globalization;
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Persistence.Economy;
using Rondo.Persistence.Settings;

namespace Rondo.UI;

/// <summary>View-bus request to open the in-game log viewer.</summary>
public sealed class EventRequestShowLogViewer : EventBase
{
}

/// <summary>View-bus request of the debug panel: log the battle power of the hero balls of the running level.</summary>
public sealed class EventCheatCalculateLevelHeroesPower : EventBase
{
}

/// <summary>
/// What the debug panel asks of the running level (the game flow provides it while a level runs): the power-ups
/// the level may offer, adding one, freezing the fight while the panel is open, level experience, and winning or
/// failing at once.
/// </summary>
public interface ILevelCheats
{
    /// <summary>The power-up rows the running level may offer (the add-character rows included when asked); null outside a level.</summary>
    IReadOnlyList<PowerUpLevelEconomy>? GetPowerUpPool(bool includeAddCharacter);

    void Cheat_AddPowerUp(PowerUpLevelEconomy levelEconomy);

    void StopMovement(string id);

    void ResumeMovement(string id);

    /// <summary>Adds level experience as a hit on an enemy would (an enemy-damaged event with only the experience set).</summary>
    void AddLevelExperience(float exp);

    /// <summary>Publishes the cheat level-complete event, then the interstitial-watched event.</summary>
    void CompleteLevel();

    /// <summary>Publishes the cheat level-fail event, then the interstitial-watched event.</summary>
    void FailLevel();
}

/// <summary>
/// The debug panel: grants currencies, tokens, gear and level experience, adds a power-up to the running level,
/// wins or fails it at once, logs the heroes' power, opens the log viewer and drives the tutorial. A developer tool: its template is
/// registered only when the game runs with the developer option, so nobody else can open it.
/// </summary>
public sealed partial class CheatPopup : AbstractPopupBase
{
    /// <summary>The blocker id that freezes the level while the panel is open.</summary>
    public const string MovementBlocker = "CheatPopup";

    private static readonly EngineScoped<Links> Scoped = new(static () => new Links());
    private readonly List<PowerUpLevelEconomy> _powerUpPool = new();

    /// <summary>The running level's cheats; null outside a level.</summary>
    public static ILevelCheats? LevelCheats
    {
        get => Scoped.Value.Level;
        set => Scoped.Value.Level = value;
    }

    public Button? AddGearButton { get; set; }

    public Button? AddScButton { get; set; }

    public InputField? AddScInputField { get; set; }

    public Button? AddHcButton { get; set; }

    public InputField? AddHcInputField { get; set; }

    public Button? AddHeroExpButton { get; set; }

    public InputField? AddHeroExpInputField { get; set; }

    public Button? AddExpButton { get; set; }

    public InputField? AddExpInputField { get; set; }

    public Button? AddBoosterButton { get; set; }

    public Dropdown? AddBoosterDropdown { get; set; }

    public Button? ShowLogsButton { get; set; }

    public Button? WinLevelButton { get; set; }

    public Button? FailLevelButton { get; set; }

    public Button? PrintHeroesPowerButton { get; set; }

    public IReadOnlyList<PowerUpLevelEconomy> PowerUpPool => _powerUpPool;

    public override PopupType Type => PopupType.CheatPopup;

    /// <summary>The text of a field as an integer; null when it is not one (the action then adds nothing).</summary>
    public static int? ParseAmount(string? text) =>
        int.TryParse(text?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>The drop-down option of a power-up row: its text and icon (an empty option when the row names nothing known).</summary>
    public static DropdownOption OptionFor(PowerUpLevelEconomy row, IconsSettings? icons)
    {
        if (row.PowerUpGroup == PowerUpGroup.Weapon && Enum.TryParse<WeaponType>(row.PowerUpType.ToString(), false, out var weapon) && Enum.IsDefined(weapon))
        {
            return new DropdownOption(string.Format(CultureInfo.InvariantCulture, "{0} power up", weapon), icons?.GetWeaponIcon(weapon));
        }

        if (row.PowerUpType == PowerUpType.StatPowerUp && IsName<StatType>(row.P1, out var stat))
        {
            return new DropdownOption(string.Format(CultureInfo.InvariantCulture, "{0} power up", stat), icons?.GetStatIcon(stat));
        }

        if (IsName<WeaponType>(row.P1, out var p1Weapon))
        {
            string text;
            try
            {
                text = string.Format(CultureInfo.InvariantCulture, row.Description ?? string.Empty, p1Weapon);
            }
            catch (FormatException)
            {
                text = row.Description ?? string.Empty;
            }

            return new DropdownOption(text, icons?.GetWeaponIcon(p1Weapon));
        }

        return new DropdownOption(string.Empty);
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        FillDropdown();
        FillTutorial();
        LevelCheats?.StopMovement(MovementBlocker);
    }

    protected override void OnHide()
    {
        base.OnHide();
        LevelCheats?.ResumeMovement(MovementBlocker);
    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        MapButton(AddGearButton, () => UiLinks.Find<IGearCheats>()?.Cheat_AddRandomGear(1));
        MapButton(AddScButton, () => AddCurrency(CurrencyType.Soft, AddScInputField));
        MapButton(AddHcButton, () => AddCurrency(CurrencyType.Hard, AddHcInputField));
        MapButton(AddHeroExpButton, () =>
        {
            if (ParseAmount(AddHeroExpInputField?.Value) is int n)
            {
                UiLinks.Find<ITokenWallet>()?.ModifyToken(TokenType.HeroExp, n, OperationSourceType.Unknown);
            }
        });
        MapButton(AddExpButton, () =>
        {
            if (ParseAmount(AddExpInputField?.Value) is int n)
            {
                LevelCheats?.AddLevelExperience(n);
            }
        });
        MapButton(AddBoosterButton, AddBooster);
        MapButton(ShowLogsButton, () =>
        {
            Hide();
            ViewEventBus.Publish(new EventRequestShowLogViewer());
        });
        MapButton(WinLevelButton, () =>
        {
            Hide();
            LevelCheats?.CompleteLevel();
        });
        MapButton(FailLevelButton, () =>
        {
            Hide();
            LevelCheats?.FailLevel();
        });
        MapButton(PrintHeroesPowerButton, () => ViewEventBus.Publish(new EventCheatCalculateLevelHeroesPower()));
        MapTutorialButtons();
    }

    private static bool IsName<T>(string? text, out T value) where T : struct, Enum =>
        Enum.TryParse(text, false, out value) && Enum.IsDefined(value) && !int.TryParse(text, out _);

    private static void AddCurrency(CurrencyType type, InputField? field)
    {
        if (ParseAmount(field?.Value) is int n)
        {
            UiLinks.Wallet?.ModifyCurrency(type, n, OperationSourceType.Unknown);
        }
    }

    private void AddBooster()
    {
        int index = AddBoosterDropdown?.Value ?? -1;
        if (index >= 0 && index < _powerUpPool.Count)
        {
            LevelCheats?.Cheat_AddPowerUp(_powerUpPool[index]);
        }

        Hide();
    }

    private void FillDropdown()
    {
        var pool = LevelCheats?.GetPowerUpPool(true);
        if (pool == null || AddBoosterDropdown == null)
        {
            return;
        }

        _powerUpPool.Clear();
        _powerUpPool.AddRange(pool);
        var icons = SettingsScriptableObject<IconsSettings>.Asset;
        AddBoosterDropdown.ClearOptions();
        AddBoosterDropdown.AddOptions(_powerUpPool.Select(row => OptionFor(row, icons)).ToList());
        AddBoosterDropdown.SetValueWithoutNotify(0);
    }

    /// <summary>The panel's template: grant rows with their amount fields, the power-up row and the level tools.</summary>
    public static SceneObject BuildTemplate()
    {
        var (popup, frame) = PopupTemplate.Build<CheatPopup>(PopupType.CheatPopup, new Vector2(960, 1260 + TutorialRowsHeight), "Debug panel");
        var content = frame.Content;
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 18;
        column.ChildForceExpandHeight = false;

        (popup.AddScButton, popup.AddScInputField) = AmountRow(content, "AddSoft", "Add coins", "1000", UiPalette.Amber);
        (popup.AddHcButton, popup.AddHcInputField) = AmountRow(content, "AddHard", "Add gems", "100", UiPalette.Sky);
        (popup.AddHeroExpButton, popup.AddHeroExpInputField) = AmountRow(content, "AddHeroExp", "Add hero exp", "100", UiPalette.Lavender);
        (popup.AddExpButton, popup.AddExpInputField) = AmountRow(content, "AddExp", "Add level exp", "50", UiPalette.Teal);

        var booster = Line(content, "AddBooster");
        var dropdown = UIFactory.CreateDropdown("Booster", booster, UiPalette.Row, UiPalette.Text);
        dropdown.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(0.62f, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(-10, 0));
        dropdown.ListColor = UiPalette.PanelEdge;
        dropdown.ItemColor = UiPalette.Row;
        dropdown.SelectedItemColor = UiPalette.Sky.WithAlpha(0.45f);
        popup.AddBoosterDropdown = dropdown;
        popup.AddBoosterButton = UIFactory.CreateButton("Add", booster, "Add power-up", UiPalette.Teal, UiPalette.DarkText, fontSize: 36);
        popup.AddBoosterButton.RectTransform.SetPlacement(new Vector2(0.62f, 0), new Vector2(1, 1), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(-10, 0));

        var gear = Line(content, "Tools");
        popup.AddGearButton = Half(gear, "AddGear", "Add gear", UiPalette.PanelEdge, left: true);
        popup.PrintHeroesPowerButton = Half(gear, "PrintPower", "Log heroes' power", UiPalette.PanelEdge, left: false);

        var level = Line(content, "Level");
        popup.WinLevelButton = Half(level, "WinLevel", "Win level", UiPalette.Teal, left: true);
        popup.FailLevelButton = Half(level, "FailLevel", "Fail level", UiPalette.Coral, left: false);

        popup.ShowLogsButton = PopupTemplate.CreateWideButton("ShowLogs", content, "Show log", UiSprites.Log, UiPalette.Sky, UiPalette.DarkText, 110);
        popup.ShowLogsButton.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 110;
        BuildTutorialRows(popup, content);
        return frame.Root;
    }

    private static RectTransform Line(RectTransform content, string name)
    {
        var line = UIFactory.Create(name, content);
        line.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 110;
        return line;
    }

    private static Button Half(RectTransform line, string name, string label, Color color, bool left)
    {
        var textColor = color == UiPalette.PanelEdge ? UiPalette.Text : UiPalette.DarkText;
        var button = UIFactory.CreateButton(name, line, label, color, textColor, fontSize: 36);
        button.RectTransform.SetPlacement(new Vector2(left ? 0 : 0.5f, 0), new Vector2(left ? 0.5f : 1, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-16, 0));
        return button;
    }

    private static (Button, InputField) AmountRow(RectTransform content, string name, string label, string amount, Color color)
    {
        var line = Line(content, name);
        var field = UIFactory.CreateInputField("Amount", line, "Amount", UiPalette.Row, UiPalette.Text);
        field.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(0.42f, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(-10, 0));
        field.CharacterLimit = 9;
        field.SetTextWithoutNotify(amount);
        var button = UIFactory.CreateButton("Button", line, label, color, UiPalette.DarkText, fontSize: 38);
        button.RectTransform.SetPlacement(new Vector2(0.42f, 0), new Vector2(1, 1), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(-10, 0));
        return (button, field);
    }

    private sealed class Links
    {
        public ILevelCheats? Level;
    }
}
