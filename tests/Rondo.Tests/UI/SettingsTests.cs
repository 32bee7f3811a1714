/*
 * Covers the settings popup and the developer panel, each opened in a test engine and worked
 * through its own toggles, fields and buttons. The settings tests follow a switch to where it ends
 * up: a stored preference, the progress data, the audio mixer, an event or the platform. The panel
 * tests put recording fakes in place of the level and the wallet, then check which calls arrive
 * and in what order.
 */
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.UI;
using Rondo.Battle;
using Rondo.Meta;
using Rondo.Persistence.Economy;

namespace Rondo.Tests.UI;

public sealed class SettingsTests
{
    /// <summary>
    /// The manager keeps the loaded popup, so opening again after a hide gives the same instance
    /// and references held by a test stay valid.
    /// </summary>
    private static SettingsPopup Open(ShellTestEngine e)
    {
        e.Manager.ShowPopup(PopupType.SettingsPopup, null);
        return e.Manager.GetPopupByType<SettingsPopup>(PopupType.SettingsPopup)!;
    }

    [Fact]
    public void Vibration_is_on_without_the_preference_and_switching_it_writes_the_preference()
    {
        using var e = AudioTests.Engine();
        Assert.False(Runtime.Prefs.HasKey(VibrationManager.VibrationKey));
        var popup = Open(e);
        Assert.True(popup.VibrationToggle!.IsOn);

        popup.VibrationToggle.IsOn = false;
        // The default passed here is the opposite of the expected value, so a key that was never
        // written would fail the check. The read after switching back on does the same with 0.
        Assert.Equal(0, Runtime.Prefs.GetInt(VibrationManager.VibrationKey, 1));
        // The tick counter is static and may not start at zero, so the test compares against a
        // baseline.
        int ticks = AndroidManager.HapticTickCount;
        VibrationManager.HapticVibrate();
        Assert.Equal(ticks, AndroidManager.HapticTickCount);

        popup.VibrationToggle.IsOn = true;
        Assert.Equal(1, Runtime.Prefs.GetInt(VibrationManager.VibrationKey, 0));
        VibrationManager.HapticVibrate();
        Assert.Equal(ticks + 1, AndroidManager.HapticTickCount);
    }

    [Fact]
    public void Opening_shows_the_stored_state_without_running_the_handlers()
    {
        using var e = AudioTests.Engine();
        AudioTests.LoadProgress(e, musicMute: true, sfxMute: false);
        var changes = 0;
        // Subscribed after the progress is loaded, so only changes caused by opening the popup are
        // counted.
        AudioSystem.Current.Mixer.ParameterChanged += (_, _) => changes++;
        var popup = Open(e);
        // The toggles show the inverse of the stored flags: sfxMute false means sound on,
        // musicMute true means music off.
        Assert.True(popup.SoundToggle!.IsOn);
        Assert.False(popup.MusicToggle!.IsOn);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void Sound_switch_mutes_effects_and_interface_together_and_music_only_music()
    {
        using var e = AudioTests.Engine();
        AudioTests.LoadProgress(e);
        var progress = ShellTestEngine.Service<ProgressService>().ProgressData;
        var popup = Open(e);

        popup.SoundToggle!.IsOn = false;
        Assert.Equal(AudioService.MuteVolume, AudioTests.Db(AudioMixer.SfxVolume));
        // One switch and one stored flag, SfxMute, stand for two mixer parameters, which have to
        // move together.
        Assert.Equal(AudioService.MuteVolume, AudioTests.Db(AudioMixer.UIVolume));
        Assert.Equal(0f, AudioTests.Db(AudioMixer.MusicVolume));
        Assert.True(progress.SfxMute);
        Assert.False(progress.MusicMute);

        popup.MusicToggle!.IsOn = false;
        Assert.Equal(AudioService.MuteVolume, AudioTests.Db(AudioMixer.MusicVolume));
        Assert.True(progress.MusicMute);

        popup.SoundToggle.IsOn = true;
        Assert.Equal(0f, AudioTests.Db(AudioMixer.SfxVolume));
        Assert.Equal(0f, AudioTests.Db(AudioMixer.UIVolume));
        Assert.False(progress.SfxMute);
    }

    [Fact]
    public void Restore_button_follows_the_shared_state_while_open_and_publishes_its_request()
    {
        using var e = AudioTests.Engine();
        var state = new LocalUiSharedState();
        // The shared state must be in place before the popup opens, because the popup reads it and
        // follows it from then on.
        UiSharedState.Current = state;
        var popup = Open(e);
        Assert.False(popup.RestorePurchasesButton!.SceneObject.ActiveSelf);
        state.IsIapRestoreAvailable.Value = true;
        Assert.True(popup.RestorePurchasesButton.SceneObject.ActiveSelf);

        int requests = 0;
        ViewEventBus.Subscribe<EventRequestRestorePurchases>(_ => requests++);
        popup.RestorePurchasesButton.Press();
        Assert.Equal(1, requests);

        popup.Hide();
        // The popup stops following the state once hidden, so the button keeps its last visibility
        // and this change does not reach it.
        state.IsIapRestoreAvailable.Value = false;
        Assert.True(popup.RestorePurchasesButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Privacy_button_shows_only_when_consent_rules_apply()
    {
        using var e = AudioTests.Engine();
        // Null means that it is not known whether consent is required, and the button stays hidden
        // as it would for false.
        var platform = new LocalUiPlatform { IsConsentRequired = null };
        UiLinks.Platform = platform;
        var popup = Open(e);
        Assert.False(popup.GdprButton!.SceneObject.ActiveSelf);
        popup.Hide();

        platform.IsConsentRequired = true;
        // The consent flag is read on opening, so the popup has to be opened again for the change
        // to show.
        Open(e);
        Assert.True(popup.GdprButton.SceneObject.ActiveSelf);
        popup.GdprButton.Press();
        Assert.Equal(1, platform.RevokeCount);
    }

    [Fact]
    public void Closing_always_asks_for_a_save()
    {
        using var e = AudioTests.Engine();
        AudioTests.LoadProgress(e);
        var progress = ShellTestEngine.Service<ProgressService>();
        // Lets writes caused by loading the progress go through first, so that they are not
        // counted as the popup's.
        e.Wait(6f);
        int writes = progress.WritesQueued;
        var popup = Open(e);
        popup.CloseButton!.Press();
        e.Wait(5.5f);
        // No setting was changed, yet closing alone leads to exactly one more write, which comes
        // some time after the press.
        Assert.Equal(writes + 1, progress.WritesQueued);
    }

    [Fact]
    public void Escape_closes_the_settings_popup()
    {
        using var e = AudioTests.Engine();
        var popup = Open(e);
        Assert.True(popup.IsShowed);
        e.Back();
        // The settings popup has a close transition and counts as showed until it ends.
        e.Wait(0.4f);
        Assert.False(popup.IsShowed);
    }

    /// <summary>
    /// An empty build number drops the brackets together with the space before them.
    /// </summary>
    [Theory]
    [InlineData("1.4.0", "512", "Version: 1.4.0 (512)")]
    [InlineData("1.6.0", "", "Version: 1.6.0")]
    public void Version_label(string version, string build, string expected) => Assert.Equal(expected, SettingsPopup.VersionText(version, build));
}

public sealed class DebugPanelTests
{
    [Fact]
    public void Without_the_developer_option_the_panel_cannot_be_opened()
    {
        using var e = new ShellTestEngine(developer: false);
        using var log = Log.Capture();
        e.Manager.ShowPopup(PopupType.CheatPopup);
        // The panel's template is registered only with the developer option, so showing it fails
        // like any unknown popup.
        Assert.True(log.Contains("Cant find popup CheatPopup", LogLevel.Error));
        Assert.Null(e.Manager.SceneObject.GetComponentInChildren<DebugPanelButton>(true));
    }

    [Fact]
    public void With_the_developer_option_its_button_opens_it_and_its_actions_reach_the_level()
    {
        using var e = new ShellTestEngine(developer: true);
        var level = new FakeLevel();
        // Must be set before the panel opens, because opening it already stops the movement under
        // the id "CheatPopup".
        CheatPopup.LevelCheats = level;
        var wallet = new FakeWallet();
        UiLinks.WalletOverride = wallet;
        var button = e.Manager.SceneObject.GetComponentInChildren<DebugPanelButton>(true)!;
        button.GetComponent<Engine.UI.Button>()!.Press();
        var panel = e.Manager.GetPopupByType<CheatPopup>(PopupType.CheatPopup)!;
        Assert.True(panel.IsShowed);
        Assert.Equal(new[] { "stop CheatPopup" }, level.Calls);
        // The options come from the power-up pool of the fake level, which holds a single sword
        // entry.
        Assert.Equal("Sword power up", panel.AddBoosterDropdown!.Options[0].Text);

        panel.AddScInputField!.SetTextWithoutNotify("250");
        panel.AddScButton!.Press();
        // An empty field is no amount, so the second press leaves the wallet untouched and only
        // the soft currency change is recorded.
        panel.AddHcInputField!.SetTextWithoutNotify(string.Empty);
        panel.AddHcButton!.Press();
        Assert.Equal(new[] { (CurrencyType.Soft, 250) }, wallet.Changes);

        // The battle-power service listens for this request and logs the heroes' power.
        int powerRequests = 0;
        ViewEventBus.Subscribe<EventCheatCalculateLevelHeroesPower>(_ => powerRequests++);
        panel.PrintHeroesPowerButton!.Press();
        Assert.Equal(1, powerRequests);

        panel.WinLevelButton!.Press();
        Assert.True(panel.IsClosedOrClosing);
        // Winning closes the panel first. Movement is resumed under the same id that stopped it,
        // and only then is the level completed.
        Assert.Equal(new[] { "stop CheatPopup", "resume CheatPopup", "complete" }, level.Calls);
    }

    [Fact]
    public void Power_up_options_name_the_weapon_or_the_stat()
    {
        var sword = new PowerUpLevelEconomy { PowerUpGroup = PowerUpGroup.Weapon, PowerUpType = PowerUpType.Sword };
        var stat = new PowerUpLevelEconomy { PowerUpType = PowerUpType.StatPowerUp, P1 = "Damage" };
        // For an added character the description is a format string filled with P1, so "Add a {0}"
        // with "Bow" gives "Add a Bow". The weapon takes its name from its type, the stat from P1,
        // and an entry with nothing to name gives an empty text.
        var add = new PowerUpLevelEconomy { PowerUpType = PowerUpType.AddCharacter, P1 = "Bow", Description = "Add a {0}" };
        var none = new PowerUpLevelEconomy { PowerUpType = PowerUpType.HealTeam1, P1 = "" };
        Assert.Equal("Sword power up", CheatPopup.OptionFor(sword, null).Text);
        Assert.Equal("Damage power up", CheatPopup.OptionFor(stat, null).Text);
        Assert.Equal("Add a Bow", CheatPopup.OptionFor(add, null).Text);
        Assert.Equal(string.Empty, CheatPopup.OptionFor(none, null).Text);
        // Text that is not wholly a number gives null, while negative amounts are accepted.
        Assert.Null(CheatPopup.ParseAmount("12a"));
        Assert.Equal(-5, CheatPopup.ParseAmount("-5"));
    }

    /// <summary>
    /// Writes every action into one list, so a test can check the order across different methods.
    /// </summary>
    private sealed class FakeLevel : ILevelCheats
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Returns the same single entry whatever the argument is.
        /// </summary>
        public IReadOnlyList<PowerUpLevelEconomy>? GetPowerUpPool(bool includeAddCharacter) =>
            new[] { new PowerUpLevelEconomy { PowerUpGroup = PowerUpGroup.Weapon, PowerUpType = PowerUpType.Sword } };

        public void Cheat_AddPowerUp(PowerUpLevelEconomy levelEconomy) => Calls.Add("add");

        public void StopMovement(string id) => Calls.Add("stop " + id);

        public void ResumeMovement(string id) => Calls.Add("resume " + id);

        public void AddLevelExperience(float exp) => Calls.Add("exp");

        public void CompleteLevel() => Calls.Add("complete");

        public void FailLevel() => Calls.Add("fail");
    }
}

/// <summary>A wallet a test fills and watches.</summary>
public sealed class FakeWallet : ICurrencyWallet
{
    public Dictionary<CurrencyType, long> Amounts { get; } = new();

    public List<(CurrencyType, int)> Changes { get; } = new();

    public event Action<CurrencyType, long>? CurrencyValueChanged;

    /// <summary>
    /// A currency that was never set counts as 0.
    /// </summary>
    public long GetCurrency(CurrencyType type) => Amounts.GetValueOrDefault(type);

    /// <summary>
    /// Does not check the balance, so an amount may go below zero, and ignores the source. With 100
    /// held and a modifier of -30, Changes gets -30 and the amount becomes 70.
    /// </summary>
    public void ModifyCurrency(CurrencyType type, int modifier, OperationSourceType source)
    {
        Changes.Add((type, modifier));
        Amounts[type] = GetCurrency(type) + modifier;
        // Raised after the amount is stored, so a handler that asks for the currency sees the new
        // total. The event itself carries the change and not the total.
        CurrencyValueChanged?.Invoke(type, modifier);
    }
}
