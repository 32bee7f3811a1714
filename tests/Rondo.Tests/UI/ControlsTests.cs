/*
 * Drives the interactive and animated controls: price button, hold-to-repeat button, tab group,
 * dual progress bar, flying icon and currency badges. Each test starts its own engine, builds the
 * control in code or takes it from the view generator or overlay, then feeds it pointer calls,
 * wallet changes or published events. Frames or seconds are stepped before results that take time
 * are read. Several tests change the static time scale to tell controls that follow game time from
 * those that keep running while it stands still.
 */
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.UI;

namespace Rondo.Tests.UI;

public sealed class ControlsTests
{
    /// <summary>
    /// Closes the generic button over a state type, so that AddComponent has a concrete class to
    /// create.
    /// </summary>
    private sealed class HoldButton : TapAndHoldButton<ExtendedButtonState>
    {
    }

    private static PointerEventData Pointer(EngineHost host) => new(EventSystem.Ensure(host));

    /// <summary>
    /// Builds a hard currency price button whose two states differ in back colour, which lets a
    /// test read the visual state from the target image. Both states name the same price text with
    /// black as its default colour, so any other colour on it comes from the button's own logic.
    /// </summary>
    private static (PurchaseButton Button, Text Price) PriceButton()
    {
        var canvas = UIFactory.CreateCanvas("Shop");
        var image = UIFactory.CreateImage("Buy", canvas.RectTransform, UiPalette.Amber, 30);
        var price = UIFactory.CreateText("Price", image.RectTransform, string.Empty, 40, Color.Black);
        var button = image.SceneObject.AddComponent<PurchaseButton>();
        button.TargetGraphic = image;
        button.PriceText = price;
        var active = new PurchaseButtonState { BackColor = UiPalette.Amber };
        active.CurrencyTextColors.Add(new UICurrencyTextColor { CurrencyType = CurrencyType.Hard, Text = price, DefaultColor = Color.Black });
        var inactive = new PurchaseButtonState { BackColor = UiPalette.PanelEdge };
        inactive.CurrencyTextColors.Add(new UICurrencyTextColor { CurrencyType = CurrencyType.Hard, Text = price, DefaultColor = Color.Black });
        button.ActiveState = active;
        button.InactiveState = inactive;
        return (button, price);
    }

    [Fact]
    public void Price_button_follows_the_wallet()
    {
        using var e = new ShellTestEngine();
        var wallet = new FakeWallet();
        // One short of the price of 500, so that adding a single unit crosses the border.
        wallet.Amounts[CurrencyType.Hard] = 499;
        UiLinks.WalletOverride = wallet;
        var (button, price) = PriceButton();

        button.Set(CurrencyType.Hard, 500);
        Assert.False(button.Interactable);
        Assert.False(button.IsActiveVisualState);
        Assert.Equal(UiPalette.PanelEdge, ((Image)button.TargetGraphic!).Color);
        // The sprite index stands for the currency, 1 for hard and 0 for soft.
        Assert.Equal("<sprite=1> 500", price.Value);

        // Set is not called again: the button hears the wallet change, and a balance equal to the
        // price is enough.
        wallet.ModifyCurrency(CurrencyType.Hard, 1, OperationSourceType.Unknown);
        Assert.True(button.Interactable);
        Assert.True(button.IsActiveVisualState);
        Assert.Equal(UiPalette.Amber, ((Image)button.TargetGraphic!).Color);

        // A disabled button stops listening; enabling it re-evaluates.
        button.SceneObject.SetActive(false);
        // The balance falls to 490, below the price of 500.
        wallet.ModifyCurrency(CurrencyType.Hard, -10, OperationSourceType.Unknown);
        button.SceneObject.SetActive(true);
        Assert.False(button.Interactable);

        button.Set(CurrencyType.Soft, 1500);
        // Thousands are separated by a whitespace character, which the pattern accepts in whatever
        // form it takes.
        Assert.Matches(@"^<sprite=0> 1\s500$", price.Value);
    }

    [Fact]
    public void Price_button_kept_active_without_money_shows_the_not_enough_colour()
    {
        using var e = new ShellTestEngine();
        // The new wallet is given no amounts, so a price of 10 cannot be paid.
        UiLinks.WalletOverride = new FakeWallet();
        var (button, price) = PriceButton();
        // Keeps the button clickable and in its active look without enough money; the shortage
        // then shows in the price colour, which the next flag turns on.
        button.ActiveButtonWhenNEC = true;
        button.UseNotEnoughColor = true;
        button.Set(CurrencyType.Hard, 10);
        Assert.True(button.Interactable);
        Assert.True(button.IsActiveVisualState);
        Assert.Equal(UiPalette.NotEnough, price.Color);
    }

    [Theory]
    [InlineData(30, 1f, 2)] // 0.5 s held: clicks at 0.25 s and 0.45 s, the release adds none
    [InlineData(5, 1f, 1)] // a short tap clicks once, on release
    [InlineData(60, 0f, 0)] // paused: never repeats (and the release does click)
    public void Hold_to_repeat(int frames, float timeScale, int clicks)
    {
        using var e = new ShellTestEngine();
        var canvas = UIFactory.CreateCanvas("C");
        var image = UIFactory.CreateImage("Hold", canvas.RectTransform, Color.White);
        var button = image.SceneObject.AddComponent<HoldButton>();
        button.HasTapHold = true;
        button.ActiveState = new ExtendedButtonState();
        button.InactiveState = new ExtendedButtonState();
        int count = 0;
        button.OnClick.AddListener(() => count++);
        Time.TimeScale = timeScale;
        var pointer = Pointer(e.Host);
        button.OnPointerDown(pointer);
        e.Step(frames);
        button.OnPointerUp(pointer);
        // The click comes after the release, as for a real pointer. After a hold that has already
        // repeated it must not count again.
        button.OnPointerClick(pointer);
        // In the paused row the 0 counts repeats alone; the click on release brings the total to
        // 1.
        int expected = timeScale == 0f ? 1 : clicks;
        Assert.Equal(expected, count);
    }

    [Fact]
    public void Tab_group_switches_one_tab_at_a_time()
    {
        using var e = new ShellTestEngine();
        var holder = UIFactory.Create("Tabs");
        // The tabs join while the holder is inactive; switching it on then activates the first of
        // them.
        holder.SceneObject.SetActive(false);
        var group = holder.SceneObject.AddComponent<GroupedToggleGroup>();
        var tabs = new List<GroupedToggle>();
        for (int i = 0; i < 3; i++)
        {
            var image = UIFactory.CreateImage("Tab" + i, holder, Color.White);
            var tab = image.SceneObject.AddComponent<GroupedToggle>();
            tab.ToggleGroup = group;
            tabs.Add(tab);
        }

        int unique = 0;
        group.UOnUniqueToggle.AddListener(() => unique++);
        var taps = new List<string>();
        AudioHandler.Instance!.KeyPlayed += taps.Add;
        holder.SceneObject.SetActive(true);
        Assert.Equal(new[] { true, false, false }, tabs.Select(t => t.IsToggleActive));

        var pointer = Pointer(e.Host);
        tabs[2].OnPointerClick(pointer);
        Assert.Equal(new[] { false, false, true }, tabs.Select(t => t.IsToggleActive));
        Assert.Equal(1, unique);
        tabs[2].OnPointerClick(pointer);
        // Tapping the tab that is already active plays the tap sound again but raises no unique
        // toggle.
        Assert.Equal(1, unique);
        Assert.Equal(2, taps.Count);

        tabs[1].IsLocked = true;
        tabs[1].OnPointerClick(pointer);
        Assert.False(tabs[1].IsToggleActive);
        // A locked tab neither switches nor makes a sound.
        Assert.Equal(2, taps.Count);

        // Switching the holder off returns the group to its first tab, without reporting it as a
        // unique toggle.
        holder.SceneObject.SetActive(false);
        Assert.Equal(new[] { true, false, false }, tabs.Select(t => t.IsToggleActive));
        Assert.Equal(1, unique);
    }

    [Fact]
    public void Progress_bar_cases()
    {
        using var e = new ShellTestEngine();
        var back = UIFactory.CreateImage("Back", null, Color.White);
        var front = UIFactory.CreateImage("Front", null, Color.White);
        var bar = back.SceneObject.AddComponent<DualProgressBar>();
        bar.BackBar = back;
        bar.FrontBar = front;

        // 15 of 10 is capped at a full bar.
        bar.SetProgress(15, 10);
        e.Wait(0.4f);
        Assert.Equal(1f, back.FillAmount, 4);
        // A maximum of zero gives an empty bar rather than a division by zero.
        bar.SetProgress(5, 0);
        e.Wait(0.4f);
        Assert.Equal(0f, front.FillAmount, 4);

        bar.SetInstant(0.8f);
        // A new target restarts both bars from 0, even when it lies below the current 0.8. The
        // back bar then runs ahead of the front one, and both end at 0.3.
        bar.SetProgress01(0.3f);
        Assert.Equal(0f, back.FillAmount);
        Assert.Equal(0f, front.FillAmount);
        e.Step(6);
        Assert.True(back.FillAmount > front.FillAmount);
        e.Wait(0.4f);
        Assert.Equal(0.3f, back.FillAmount, 4);
        Assert.Equal(0.3f, front.FillAmount, 4);

        // The bars already stand at this value, so no animation starts.
        bar.SetProgress01(0.3f);
        Assert.False(bar.IsAnimating);
    }

    [Fact]
    public void Fly_icon_waits_for_game_time_and_is_given_back_after_its_flight()
    {
        using var e = new ShellTestEngine();
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(300, 400, 0);
        var icon = ViewGenerator.GetOrCreateItemView<FlyIconEffect>(FlyIconEffect.PrefabPath)!;
        int calls = 0;
        Time.TimeScale = 0f;
        icon.Animate(target, () => calls++);
        // Three seconds would be enough for the whole flight, which takes less than 1.6 seconds of
        // game time; with the scale at 0 the icon must not arrive.
        e.Wait(3f);
        Assert.Equal(0, calls);
        Assert.NotEqual(target.Position, icon.Transform.Position);

        Time.TimeScale = 1f;
        e.Wait(1.6f);
        Assert.Equal(1, calls);
        // Being inactive shows that the icon went back to the view generator after its callback.
        Assert.False(icon.IsActive);
    }

    [Fact]
    public void A_fly_icon_given_back_early_never_calls_back_nor_gives_back_its_next_use()
    {
        using var e = new ShellTestEngine();
        var target = new SceneObject("Target").Transform;
        var icon = ViewGenerator.GetOrCreateItemView<FlyIconEffect>(FlyIconEffect.PrefabPath)!;
        int calls = 0;
        icon.Animate(target, () => calls++);
        e.Wait(0.5f);
        // Given back in mid-flight, which has to cancel the flight along with its callback.
        ViewGenerator.ReleaseItemView(icon);
        Assert.False(icon.IsFlying);

        var again = ViewGenerator.GetOrCreateItemView<FlyIconEffect>(FlyIconEffect.PrefabPath)!;
        Assert.Same(icon, again);
        // The same instance is in use again. Two seconds outlast the first flight, so a leftover
        // of it would raise the count or give the icon back under its new user.
        e.Wait(2f);
        Assert.Equal(0, calls);
        Assert.True(again.IsActive);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Currency_badges_follow_each_other_half_a_second_apart_also_while_game_time_stands_still(float timeScale)
    {
        using var e = new ShellTestEngine();
        Time.TimeScale = timeScale;
        var overlay = e.Manager.EffectOverlayContainer!;
        var soft = overlay.Widgets.First(w => w.CurrencyType == CurrencyType.Soft);
        var hard = overlay.Widgets.First(w => w.CurrencyType == CurrencyType.Hard);
        ViewEventBus.Publish(new EventViewRewardClaimEffect(new CurrencyRewardEntity { Type = CurrencyType.Soft, Amount = 1500 }));
        ViewEventBus.Publish(new EventViewRewardClaimEffect(new CurrencyRewardEntity { Type = CurrencyType.Hard, Amount = 1500 }));
        // A token reward joins the queue behind the two currencies and must not disturb their
        // badges.
        ViewEventBus.Publish(new EventViewRewardClaimEffect(new TokenRewardEntity { TokenType = TokenType.HeroExp, Amount = 5 }));
        e.Step(2);
        Assert.True(soft.Root!.ActiveSelf);
        // The soft badge writes 1500 without a separator, while the hard badge below groups the
        // thousands.
        Assert.Equal("+1500", soft.Amount!.Value);
        Assert.False(hard.Root!.ActiveSelf);

        // Half a second later the first badge has made way for the second, at either time scale.
        e.Wait(0.5f);
        Assert.False(soft.Root.ActiveSelf);
        Assert.True(hard.Root.ActiveSelf);
        Assert.Matches(@"^\+1\s500$", hard.Amount!.Value);
        e.Wait(3.1f);
        Assert.False(hard.Root.ActiveSelf);
        // The time scale is static and would outlive this engine.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void The_badge_queue_plays_again_after_the_overlay_is_switched_off_and_on()
    {
        using var e = new ShellTestEngine();
        var overlay = e.Manager.EffectOverlayContainer!;
        var soft = overlay.Widgets.First(w => w.CurrencyType == CurrencyType.Soft);
        var grant = new EventViewRewardClaimEffect(new CurrencyRewardEntity { Type = CurrencyType.Soft, Amount = 10 });
        ViewEventBus.Publish(grant);
        ViewEventBus.Publish(grant);
        e.Step(2);
        // Switched off while the second grant is still waiting. A queue left marked as playing
        // would never start again.
        overlay.SceneObject.SetActive(false);
        overlay.SceneObject.SetActive(true);
        e.Wait(4f);
        // Hidden by hand, so that an active badge below can come from the new grant alone.
        soft.Root!.SetActive(false);

        ViewEventBus.Publish(new EventViewRewardClaimEffect(new CurrencyRewardEntity { Type = CurrencyType.Soft, Amount = 20 }));
        e.Step(2);
        Assert.True(soft.Root.ActiveSelf);
        Assert.Equal("+20", soft.Amount!.Value);
    }
}
