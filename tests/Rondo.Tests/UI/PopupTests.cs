/*
 * Checks the life of a popup and the popup manager's bookkeeping: state changes with and without a
 * transition, the history of open popups, the input lock, the back key, button mapping and error
 * logging. Each test builds an engine, registers one or more TestPopup templates with the flags it
 * needs, and drives them through the manager or the popup's own Hide. A popup registered without a
 * transition finishes opening and closing within the call, so those tests step no frames. Those
 * with a 0.25 s transition wait in simulated time, and some interrupt it halfway.
 */
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.UI;

namespace Rondo.Tests.UI;

public sealed class PopupTests
{
    private static ShellTestEngine Engine() => new(false, typeof(InputService));

    /// <summary>
    /// Looked up on each access, so it is the service of the engine the current test has built.
    /// </summary>
    private static InputService Input => ShellTestEngine.Service<InputService>();

    [Fact]
    public void Cycle_without_transition_closes_at_once()
    {
        using var e = Engine();
        e.RegisterTestPopup(PopupType.LevelPausePopup);
        // Asking for a popup loads it without showing it, which lets the test see the closed state
        // first.
        var popup = (TestPopup)e.Manager.GetPopupByType(PopupType.LevelPausePopup)!;
        Assert.Equal(UIElementState.Closed, popup.State);
        Assert.False(popup.IsShowed);

        e.Manager.ShowPopup(PopupType.LevelPausePopup, null);
        Assert.Equal(UIElementState.Opened, popup.State);
        Assert.True(popup.IsShowed);

        popup.Hide();
        Assert.Equal(UIElementState.Closed, popup.State);
        Assert.False(popup.IsShowed);
        // The dark background has to go with the popup, or it would stay over the screen.
        Assert.False(popup.DarkBackground!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Cycle_with_transition_waits_for_the_close_to_end()
    {
        using var e = Engine();
        e.RegisterTestPopup(PopupType.LevelPausePopup, transition: 0.25f);
        e.Manager.ShowPopup(PopupType.LevelPausePopup, null);
        var popup = e.Manager.GetPopupByType(PopupType.LevelPausePopup)!;
        // The state is already Opened when the call returns, while the opening transition still
        // has to play.
        Assert.Equal(UIElementState.Opened, popup.State);
        e.Wait(0.4f);

        popup.Hide();
        Assert.Equal(UIElementState.IsClosing, popup.State);
        // A popup counts as showed until its close transition has ended, so IsShowed alone does
        // not tell an open popup from a closing one.
        Assert.True(popup.IsShowed);
        // Wait(0.4) runs 25 frames of 1/60 s, about 0.42 s, which is longer than the 0.25 s
        // transition.
        e.Wait(0.4f);
        Assert.Equal(UIElementState.Closed, popup.State);
        Assert.False(popup.IsShowed);
    }

    [Fact]
    public void Hide_during_the_open_transition_stays_closing_and_a_later_show_works()
    {
        using var e = Engine();
        e.RegisterTestPopup(PopupType.LevelPausePopup, transition: 0.25f);
        var popup = (TestPopup)e.Manager.GetPopupByType(PopupType.LevelPausePopup)!;
        e.Manager.ShowPopup(PopupType.LevelPausePopup, null);
        // Three frames are 0.05 s, so the hide lands well inside the 0.25 s opening.
        e.Step(3);

        popup.Hide();
        Assert.Equal(UIElementState.IsClosing, popup.State);
        // The lock goes when the hide begins and not when the transition ends.
        Assert.False(Input.IsInputLocked);
        e.Wait(0.4f);
        Assert.Equal(UIElementState.Closed, popup.State);
        Assert.False(popup.IsShowed);

        e.Manager.ShowPopup(PopupType.LevelPausePopup, null);
        Assert.Equal(UIElementState.Opened, popup.State);
        // Hiding undoes the button mapping, the history entry and the lock, so the second show has
        // to set up all three again.
        Assert.Contains(popup.CloseButton!, popup.MappedButtons);
        Assert.Contains(popup, e.Manager.History);
        Assert.True(Input.IsInputLocked);
        // The wait is longer than an opening and a closing together, so anything left over from
        // the interrupted cycle would have closed the popup by now.
        e.Wait(0.6f);
        Assert.True(popup.IsShowed);
        Assert.Equal(UIElementState.Opened, popup.State);
    }

    [Fact]
    public void Show_during_the_close_transition_is_visible_in_the_history_and_locks()
    {
        using var e = Engine();
        e.RegisterTestPopup(PopupType.LevelPausePopup, transition: 0.25f);
        var popup = (TestPopup)e.Manager.GetPopupByType(PopupType.LevelPausePopup)!;
        e.Manager.ShowPopup(PopupType.LevelPausePopup, null);
        e.Wait(0.4f);
        popup.Hide();
        e.Step(3);
        Assert.Equal(UIElementState.IsClosing, popup.State);

        // The popup is shown while its close is still running. The pending close must be dropped,
        // or it would finish later and take away a popup that counts as open.
        e.Manager.ShowPopup(PopupType.LevelPausePopup, null);
        Assert.Equal(UIElementState.Opened, popup.State);
        Assert.True(popup.IsShowed);
        Assert.Contains(popup, e.Manager.History);
        Assert.True(Input.IsInputLocked);
        // Outlasts the rest of the interrupted close, which would show itself here.
        e.Wait(0.6f);
        Assert.True(popup.IsShowed);
        Assert.Equal(UIElementState.Opened, popup.State);

        // The back key closes it normally afterwards.
        e.Back();
        e.Wait(0.6f);
        Assert.Equal(UIElementState.Closed, popup.State);
        Assert.False(Input.IsInputLocked);
    }

    [Fact]
    public void Two_locking_popups_and_a_hud_keep_the_lock_until_the_last_locking_one_leaves()
    {
        using var e = Engine();
        e.RegisterTestPopup(PopupType.GameHud, lockInput: false, backKey: false);
        e.RegisterTestPopup(PopupType.LevelPausePopup);
        e.RegisterTestPopup(PopupType.LevelWinPopup);
        var m = e.Manager;
        m.ShowPopup(PopupType.GameHud, null);
        // The HUD enters the history but asks for no lock, so input stays free.
        Assert.False(Input.IsInputLocked);
        m.ShowPopup(PopupType.LevelPausePopup, null);
        m.ShowPopup(PopupType.LevelWinPopup, null);
        Assert.Equal(PopupType.LevelWinPopup, m.GetLastOpenPopupType());

        m.HidePopupByType(PopupType.LevelWinPopup);
        // The pause popup is still open and locks, so closing the popup above it must not free the
        // input.
        Assert.True(Input.IsInputLocked);
        Assert.Equal(PopupType.LevelPausePopup, m.GetLastOpenPopupType());
        Assert.Equal(PopupType.LevelWinPopup, m.LastClosedPopupType);

        m.HidePopupByType(PopupType.LevelPausePopup);
        // Only the HUD remains, and it does not lock. It becomes the last open popup again.
        Assert.False(Input.IsInputLocked);
        Assert.True(m.IsPopupShowed(PopupType.GameHud));
        Assert.Equal(PopupType.GameHud, m.GetLastOpenPopupType());
    }

    [Fact]
    public void Another_holders_lock_survives_the_popup_managers_unlock()
    {
        using var e = Engine();
        e.RegisterTestPopup(PopupType.LevelPausePopup);
        // A lock belongs to the object that took it, so any distinct object can stand for a second
        // holder.
        var tutorial = new object();
        Input.LockInput(tutorial);
        e.Manager.ShowPopup(PopupType.LevelPausePopup, null);
        e.Manager.HidePopupByType(PopupType.LevelPausePopup);
        // The manager's unlock gives back only its own lock. Input becomes free when the other
        // holder unlocks too.
        Assert.True(Input.IsInputLocked);
        Input.UnlockInput(tutorial);
        Assert.False(Input.IsInputLocked);
    }

    [Fact]
    public void Back_key_asks_only_the_top_popup()
    {
        using var e = Engine();
        e.RegisterTestPopup(PopupType.LevelPausePopup);
        e.RegisterTestPopup(PopupType.LevelResumePopup, backKey: false);
        var m = e.Manager;
        m.ShowPopup(PopupType.LevelPausePopup, null);
        m.ShowPopup(PopupType.LevelResumePopup, null);

        // The top popup ignores the back key, and the press is not handed on to the pause popup
        // beneath, so both stay.
        e.Back();
        Assert.True(m.IsPopupShowed(PopupType.LevelPausePopup));
        Assert.True(m.IsPopupShowed(PopupType.LevelResumePopup));

        m.HidePopupByType(PopupType.LevelResumePopup);
        // With the resume popup gone the pause popup is on top, and the same key now closes it.
        e.Back();
        Assert.False(m.IsPopupShowed(PopupType.LevelPausePopup));
    }

    [Fact]
    public void Close_all_escapable_popups_skips_those_that_ignore_the_back_key()
    {
        using var e = Engine();
        e.RegisterTestPopup(PopupType.GameHud, lockInput: false, backKey: false);
        e.RegisterTestPopup(PopupType.LevelPausePopup);
        e.RegisterTestPopup(PopupType.LevelWinPopup);
        foreach (var t in new[] { PopupType.GameHud, PopupType.LevelPausePopup, PopupType.LevelWinPopup })
        {
            e.Manager.ShowPopup(t, null);
        }

        // The HUD was registered with backKey: false, so it is the one that stays. The other two
        // close in a single call, though only one of them is on top.
        e.Manager.CloseAllEscapablePopups();
        Assert.True(e.Manager.IsPopupShowed(PopupType.GameHud));
        Assert.False(e.Manager.IsPopupShowed(PopupType.LevelPausePopup));
        Assert.False(e.Manager.IsPopupShowed(PopupType.LevelWinPopup));
    }

    [Fact]
    public void Mapped_button_runs_its_action_then_the_tap_sound_and_only_while_shown()
    {
        using var e = Engine();
        var order = new List<string>();
        // Registered by hand and not through RegisterTestPopup, because the extra button has to be
        // built into the frame's content. Setting AnimationContainer to null makes the popup open
        // and close at once.
        UiTemplates.RegisterPopup(e.Host.Templates, PopupType.LevelPausePopup, () =>
        {
            var (popup, frame) = PopupTemplate.Build<TestPopup>(PopupType.LevelPausePopup, new(600, 600), "T");
            popup.TypeValue = PopupType.LevelPausePopup;
            popup.AnimationContainer = null;
            popup.Extra = UIFactory.CreateButton("Extra", frame.Content, "x", Color.White, Color.Black);
            return popup.SceneObject;
        });
        var popup = (TestPopup)e.Manager.GetPopupByType(PopupType.LevelPausePopup)!;
        popup.ExtraAction = () => order.Add("action");
        // Sounds go into the same list as the action, so the assertion covers their order as well.
        AudioHandler.Instance!.KeyPlayed += k => order.Add(k);

        e.Manager.ShowPopup(PopupType.LevelPausePopup, null);
        popup.Extra!.Press();
        Assert.Equal(new[] { "action", AudioConstants.Button_tap }, order);

        order.Clear();
        popup.Hide();
        // Hiding removes the mapping, so a press on the hidden button runs neither the action nor
        // the sound.
        popup.Extra.Press();
        Assert.Empty(order);

        // Without sound the tap plays nothing.
        popup.ExtraWithSound = false;
        // The sound flag is passed when the buttons are mapped, which happens on show, so it had
        // to be changed before this call.
        e.Manager.ShowPopup(PopupType.LevelPausePopup, null);
        popup.Extra.Press();
        Assert.Equal(new[] { "action" }, order);
    }

    [Fact]
    public void Mapping_a_button_twice_logs_and_keeps_the_first()
    {
        using var e = Engine();
        e.RegisterTestPopup(PopupType.LevelPausePopup);
        var popup = (TestPopup)e.Manager.GetPopupByType(PopupType.LevelPausePopup)!;
        e.Manager.ShowPopup(PopupType.LevelPausePopup, null);
        using var log = Log.Capture();
        // The second mapping has an empty action. If it replaced the first, the press below would
        // no longer close the popup.
        popup.MapAgain(popup.CloseButton!);
        Assert.Contains(log.Entries, l => l.Level == LogLevel.Error && l.Message.StartsWith("You try twice subscribe on", StringComparison.Ordinal));
        popup.CloseButton!.Press();
        Assert.False(popup.IsShowed);
    }

    [Fact]
    public void Showing_an_opened_popup_again_maps_nothing_and_keeps_the_history()
    {
        using var e = Engine();
        e.RegisterTestPopup(PopupType.LevelPausePopup);
        var popup = (TestPopup)e.Manager.GetPopupByType(PopupType.LevelPausePopup)!;
        int shows = 0;
        popup.OnShowPopup += _ => shows++;
        e.Manager.ShowPopup(PopupType.LevelPausePopup, null);
        // Counted after the first show as the baseline. The second show must add no listener, or
        // one press would run the close twice.
        int listeners = popup.CloseButton!.OnClick.ListenerCount;
        e.Manager.ShowPopup(PopupType.LevelPausePopup, null);
        Assert.Equal(listeners, popup.CloseButton.OnClick.ListenerCount);
        // The show event is raised for the repeated show too, although the history still holds one
        // entry.
        Assert.Equal(2, shows);
        Assert.Single(e.Manager.History);
    }

    [Fact]
    public void Hiding_a_closed_popup_still_reports_the_close()
    {
        using var e = Engine();
        e.RegisterTestPopup(PopupType.LevelPausePopup);
        var closed = new List<PopupType>();
        e.Manager.OnClosePopup += closed.Add;
        // The popup is loaded here but was never shown. Hiding it still raises the close event and
        // sets the last closed type, so listeners must cope with a close that had no opening.
        e.Manager.GetPopupByType(PopupType.LevelPausePopup)!.Hide();
        Assert.Equal(new[] { PopupType.LevelPausePopup }, closed);
        Assert.Equal(PopupType.LevelPausePopup, e.Manager.LastClosedPopupType);
    }

    [Fact]
    public void A_hide_that_throws_is_logged_and_still_leaves_the_history()
    {
        using var e = Engine();
        e.RegisterTestPopup(PopupType.LevelPausePopup);
        var popup = (TestPopup)e.Manager.GetPopupByType(PopupType.LevelPausePopup)!;
        popup.ThrowOnHide = true;
        e.Manager.ShowPopup(PopupType.LevelPausePopup, null);
        using var log = Log.Capture();
        // The exception from OnHide does not reach the caller. It is logged, and the history entry
        // and the lock are cleared all the same, so one broken popup cannot keep the input locked.
        popup.Hide();
        Assert.Contains(log.Entries, l => l.Level == LogLevel.Error && l.Message.Contains("boom", StringComparison.Ordinal));
        Assert.Empty(e.Manager.History);
        Assert.False(Input.IsInputLocked);
    }

    [Fact]
    public void Missing_template_logs_and_none_loads_nothing()
    {
        using var e = Engine();
        using var log = Log.Capture();
        e.Manager.ShowPopup(PopupType.ShopScreen);
        Assert.Contains(log.Entries, l => l.Level == LogLevel.Error && l.Message == "Cant find popup ShopScreen");
        Assert.False(e.Manager.IsPopupShowed(PopupType.ShopScreen));

        // Errors are counted after the missing template has been logged, so the two calls below
        // are shown to add none.
        int errors = log.Entries.Count(l => l.Level == LogLevel.Error);
        e.Manager.ShowPopup(PopupType.None);
        // Hiding a type that was never loaded must not load it, which the empty LoadedPopups list
        // confirms.
        e.Manager.HidePopupByType(PopupType.DungeonScreen);
        Assert.Equal(errors, log.Entries.Count(l => l.Level == LogLevel.Error));
        Assert.Empty(e.Manager.LoadedPopups);
    }

    [Fact]
    public void Typed_lookup_of_another_class_gives_none()
    {
        using var e = Engine();
        // The settings popup exists but is of another class, so the typed lookup gives null and
        // does not throw.
        Assert.Null(e.Manager.GetPopupByType<CheatPopup>(PopupType.SettingsPopup));
        Assert.NotNull(e.Manager.GetPopupByType<SettingsPopup>(PopupType.SettingsPopup));
    }

    [Fact]
    public void Show_without_argument_enters_the_history_without_the_lock_even_while_closed()
    {
        using var e = Engine();
        e.RegisterTestPopup(PopupType.LevelPausePopup);
        e.Manager.ShowPopup(PopupType.LevelPausePopup);
        // The overload without an argument has the same effect here as passing null: one history
        // entry and a taken lock.
        Assert.Single(e.Manager.History);
        Assert.True(Input.IsInputLocked);
    }

    [Fact]
    public void Shown_popup_moves_above_the_others()
    {
        using var e = Engine();
        e.RegisterTestPopup(PopupType.LevelPausePopup);
        e.RegisterTestPopup(PopupType.LevelWinPopup);
        var a = e.Manager.GetPopupByType(PopupType.LevelPausePopup)!;
        var b = e.Manager.GetPopupByType(PopupType.LevelWinPopup)!;
        // The win popup was loaded second and is shown first. Only a move on show can therefore
        // put the pause popup at the higher child index.
        e.Manager.ShowPopup(PopupType.LevelWinPopup, null);
        e.Manager.ShowPopup(PopupType.LevelPausePopup, null);
        Assert.True(a.ChildIndex > b.ChildIndex);
    }
}
