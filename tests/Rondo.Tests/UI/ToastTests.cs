/*
 * Drives the toast service through the event bus and checks what reaches the overlay. Each test
 * creates an engine with the service registered, publishes requests, then advances time and reads
 * the container's LastRequest or the service's Queue. Setting EffectOverlayContainer to null holds
 * requests in the queue, and putting it back lets them out in order.
 */
using Rondo.Core;
using Rondo.Engine;
using Rondo.UI;

namespace Rondo.Tests.UI;

public sealed class ToastTests
{
    private static ShellTestEngine Engine() => new(false, typeof(CustomOverlayNotificationService));

    private static EventRequestShowCustomOverlayNotification Custom(string title, bool ignoreQueue = false) =>
        new(OverlayNotificationType.CustomNotification, new CustomOverlayNotificationArgs { Title = title, Desctiption = "text" }, ignoreQueue);

    /// <summary>
    /// Looked up at each use, so an engine must have been created first.
    /// </summary>
    private static CustomOverlayNotificationService Service => ShellTestEngine.Service<CustomOverlayNotificationService>();

    [Fact]
    public void A_request_shows_the_toast_and_a_new_one_cuts_its_wait_short()
    {
        using var e = Engine();
        var container = e.Manager.EffectOverlayContainer!.OverlayNotificationContainer!;
        var a = Custom("A");
        ViewEventBus.Publish(a);
        // No step comes before this check: the toast is shown inside the Publish call.
        Assert.Same(a, container.LastRequest);
        var view = (CustomOverlayNotification)container.Notifications[0].View!;
        Assert.Equal("A", view.TitleText!.Value);
        Assert.True(view.SceneObject.ActiveSelf);

        e.Wait(1f);
        var b = Custom("B");
        // A has been up for only one second, yet B replaces it at once.
        ViewEventBus.Publish(b);
        Assert.Same(b, container.LastRequest);
        e.Wait(3f);
        Assert.False(Service.IsRoutineRunning);
    }

    [Fact]
    public void Queued_requests_wait_for_the_overlay_and_the_same_object_is_shown_once()
    {
        using var e = Engine();
        var overlay = e.Manager.EffectOverlayContainer;
        e.Manager.EffectOverlayContainer = null;
        var a = Custom("A");
        ViewEventBus.Publish(a);
        // Publishing the same object again adds no second entry, so the queue ends as A, B.
        ViewEventBus.Publish(a);
        var b = Custom("B");
        ViewEventBus.Publish(b);
        e.Step(5);
        Assert.Equal(new[] { a, b }, Service.Queue);

        e.Manager.EffectOverlayContainer = overlay;
        e.Step(2);
        Assert.Same(a, overlay!.OverlayNotificationContainer!.LastRequest);
        // Long enough for A's display time to run out and B to follow from the queue.
        e.Wait(2.6f);
        Assert.Same(b, overlay.OverlayNotificationContainer.LastRequest);
        Assert.Empty(Service.Queue);
    }

    [Fact]
    public void Ignore_queue_before_the_overlay_exists_waits_instead_of_failing()
    {
        using var e = Engine();
        var overlay = e.Manager.EffectOverlayContainer;
        e.Manager.EffectOverlayContainer = null;
        var a = Custom("A", ignoreQueue: true);
        ViewEventBus.Publish(a);
        // Without an overlay even a request that ignores the queue is stored there.
        Assert.Equal(new[] { a }, Service.Queue);

        e.Manager.EffectOverlayContainer = overlay;
        e.Step(2);
        Assert.Same(a, overlay!.OverlayNotificationContainer!.LastRequest);

        // With the overlay present it shows at once and leaves the queue alone.
        var b = Custom("B", ignoreQueue: true);
        ViewEventBus.Publish(b);
        Assert.Same(b, overlay.OverlayNotificationContainer.LastRequest);
        Assert.Empty(Service.Queue);
    }

    [Fact]
    public void A_kind_without_a_view_is_skipped_and_a_paused_game_keeps_the_toast()
    {
        using var e = Engine();
        var overlay = e.Manager.EffectOverlayContainer!;
        var container = overlay.OverlayNotificationContainer!;
        // Leaves this kind with no view to show. Its request is published first, so A can only
        // appear if the service passes over it without getting stuck.
        container.Notifications.RemoveAll(n => n.Type == OverlayNotificationType.PassiveIncomeNotification);
        e.Manager.EffectOverlayContainer = null;
        var skipped = new EventRequestShowCustomOverlayNotification(OverlayNotificationType.PassiveIncomeNotification, null, false);
        var a = Custom("A");
        var b = Custom("B");
        ViewEventBus.Publish(skipped);
        ViewEventBus.Publish(a);
        ViewEventBus.Publish(b);

        // Set before the overlay returns, so A's whole display time falls under the pause. Five
        // seconds then change nothing, while 2.6 seconds at normal scale bring up B.
        Time.TimeScale = 0f;
        e.Manager.EffectOverlayContainer = overlay;
        e.Step(3);
        Assert.Same(a, container.LastRequest);
        e.Wait(5f);
        Assert.Same(a, container.LastRequest);

        Time.TimeScale = 1f;
        e.Wait(2.6f);
        Assert.Same(b, container.LastRequest);
    }
}
