/*
 * Exercises the popup queue service inside a running test engine: priority order, one opening per
 * check, dropped duplicates, blocking by shown popups, and holding. The Engine helper starts the
 * services and registers plain popup templates; the tests then make requests, step frames by hand
 * and look at the queue or at what opened. Requests open in one of two ways. A ShowCallback here
 * only records its type, so nothing comes on screen to block the next request, while a request
 * with a null callback shows a real popup that does block.
 */
using Rondo.UI;

namespace Rondo.Tests.UI;

public sealed class PopupQueueTests
{
    private static (ShellTestEngine, PopupQueueService) Engine()
    {
        var e = new ShellTestEngine(false, typeof(Rondo.Persistence.GameTimeService), typeof(InputService), typeof(PopupQueueService));
        foreach (var t in new[] { PopupType.GameHud, PopupType.MetaHud, PopupType.CampaignScreen, PopupType.NewBundlesWindow, PopupType.NewContentUnlockPopup, PopupType.DailyRewardsPopup, PopupType.OfferShowButtonPopup, PopupType.LevelPausePopup })
        {
            // The two HUDs are registered without an input lock, the other types with one.
            e.RegisterTestPopup(t, lockInput: t is not (PopupType.GameHud or PopupType.MetaHud));
        }

        // The lookup must follow the construction, since the engine's constructor boots the scene
        // and starts the listed services.
        return (e, ShellTestEngine.Service<PopupQueueService>());
    }

    [Fact]
    public void Requests_open_by_priority_one_per_frame_and_only_while_nothing_else_shows()
    {
        var (e, queue) = Engine();
        using var _ = e;
        var opened = new List<PopupType>();
        // A shown popup makes the requests pile up. Without it the first one would open during its
        // own call, before the others could be sorted.
        e.Manager.ShowPopup(PopupType.LevelPausePopup, null);
        foreach (var (type, priority) in new[]
                 {
                     (PopupType.OfferShowButtonPopup, PopupQueuePriority.Default),
                     (PopupType.DailyRewardsPopup, PopupQueuePriority.DailyReward),
                     (PopupType.NewContentUnlockPopup, PopupQueuePriority.NewFeature),
                     (PopupType.NewBundlesWindow, PopupQueuePriority.IapOffer),
                 })
        {
            var t = type;
            queue.RequestPopupShow(new PopupQueueRequestData { PopupType = t, Priority = priority, ShowCallback = () => opened.Add(t) });
        }

        e.Step(3);
        Assert.Empty(opened);
        // The requests came in exactly the reverse of this order, so a queue that ignored priority
        // could not pass.
        Assert.Equal(new[] { PopupType.NewBundlesWindow, PopupType.NewContentUnlockPopup, PopupType.DailyRewardsPopup, PopupType.OfferShowButtonPopup }, queue.Queue.Select(r => r.PopupType));

        // The HUDs and the campaign screen never hold the queue back; the callbacks open nothing, so one leaves per frame.
        e.Manager.HidePopupByType(PopupType.LevelPausePopup);
        e.Manager.ShowPopup(PopupType.GameHud, null);
        e.Manager.ShowPopup(PopupType.CampaignScreen, null);
        e.Manager.ShowPopup(PopupType.MetaHud, null);
        // No frame passes between the two checks, so the second finds that this frame has already
        // had its opening.
        queue.CheckQueue(true);
        queue.CheckQueue(true);
        Assert.Equal(new[] { PopupType.NewBundlesWindow }, opened);
        e.Step(1);
        Assert.Single(opened);
        // Eight frames are ample for the three requests that are left.
        e.Step(8);
        Assert.Equal(new[] { PopupType.NewBundlesWindow, PopupType.NewContentUnlockPopup, PopupType.DailyRewardsPopup, PopupType.OfferShowButtonPopup }, opened);
    }

    [Fact]
    public void A_second_request_of_a_queued_type_is_dropped_and_equal_priorities_keep_their_order()
    {
        var (e, queue) = Engine();
        using var _ = e;
        e.Manager.ShowPopup(PopupType.LevelPausePopup, null);
        queue.RequestPopupShow(PopupType.DailyRewardsPopup, "first", null, PopupQueuePriority.Default, true);
        queue.RequestPopupShow(PopupType.NewContentUnlockPopup, null, null, PopupQueuePriority.Default, true);
        // The repeated type brings another argument and another priority. Neither replaces the
        // queued entry, which keeps "first" and its place ahead of the later request of equal
        // priority.
        queue.RequestPopupShow(PopupType.DailyRewardsPopup, "second", null, PopupQueuePriority.EventEndLastChance, true);
        Assert.Equal(new[] { PopupType.DailyRewardsPopup, PopupType.NewContentUnlockPopup }, queue.Queue.Select(r => r.PopupType));
        Assert.Equal("first", queue.Queue[0].PopupArgs);

        // Removing a type that is not queued changes nothing, so the count stays at 2.
        queue.RemoveFromQueueSafe(PopupType.NewBundlesWindow);
        Assert.Equal(2, queue.Queue.Count);
        queue.RemoveFromQueueSafe(PopupType.DailyRewardsPopup);
        Assert.Equal(new[] { PopupType.NewContentUnlockPopup }, queue.Queue.Select(r => r.PopupType));
    }

    [Fact]
    public void The_head_opens_by_default_show_with_its_argument_and_then_blocks_the_rest()
    {
        var (e, queue) = Engine();
        using var _ = e;
        queue.RequestPopupShow(PopupType.NewBundlesWindow, "offers", null, PopupQueuePriority.IapOffer, true);
        queue.RequestPopupShow(PopupType.DailyRewardsPopup, null, null, PopupQueuePriority.DailyReward, true);
        // Nothing else is showing, so the request opens inside the call, before any frame is
        // stepped.
        Assert.True(e.Manager.IsPopupShowed(PopupType.NewBundlesWindow));
        e.Step(5);
        Assert.False(e.Manager.IsPopupShowed(PopupType.DailyRewardsPopup));

        // This popup has no transition and closes within the call. The queue then notices the free
        // screen by itself in the following frames, and an opened request leaves the list.
        e.Manager.HidePopupByType(PopupType.NewBundlesWindow);
        e.Step(2);
        Assert.True(e.Manager.IsPopupShowed(PopupType.DailyRewardsPopup));
        Assert.Empty(queue.Queue);
    }

    [Fact]
    public void A_popup_in_its_close_transition_holds_the_head_until_the_transition_ends()
    {
        var (e, queue) = Engine();
        using var _ = e;
        e.RegisterTestPopup(PopupType.RewardInfoPopup, transition: 0.25f);
        e.Manager.ShowPopup(PopupType.RewardInfoPopup, null);
        // The wait outlasts the 0.25 s opening transition, so the hide below starts a full close.
        e.Wait(0.3f);
        e.Manager.HidePopupByType(PopupType.RewardInfoPopup);
        queue.RequestPopupShow(PopupType.DailyRewardsPopup, null, null, PopupQueuePriority.DailyReward, true);
        // A closing popup still counts as showing, so the request has to wait although the screen
        // is being cleared.
        Assert.False(e.Manager.IsPopupShowed(PopupType.DailyRewardsPopup));
        e.Wait(0.4f);
        Assert.True(e.Manager.IsPopupShowed(PopupType.DailyRewardsPopup));
    }

    [Fact]
    public void A_held_queue_opens_nothing_and_then_its_best_request_first()
    {
        var (e, queue) = Engine();
        using var _ = e;
        var opened = new List<PopupType>();
        queue.Hold();
        // Holds are counted: two of them need two releases, and the first release below opens
        // nothing.
        queue.Hold();
        foreach (var (type, priority) in new[] { (PopupType.DailyRewardsPopup, PopupQueuePriority.DailyReward), (PopupType.NewContentUnlockPopup, PopupQueuePriority.NewFeature) })
        {
            var t = type;
            queue.RequestPopupShow(new PopupQueueRequestData { PopupType = t, Priority = priority, ShowCallback = () => opened.Add(t) });
        }

        // An explicit check does not get past a hold.
        queue.CheckQueue(true);
        queue.ReleaseHold();
        Assert.Empty(opened);
        queue.ReleaseHold();
        // The last release opens the best request itself, with no frame stepped. NewFeature wins
        // although DailyReward was requested first.
        Assert.Equal(new[] { PopupType.NewContentUnlockPopup }, opened);
        // A release without a matching hold must not stop the queue: the remaining request still
        // opens in the next frames.
        queue.ReleaseHold();
        e.Step(3);
        Assert.Equal(new[] { PopupType.NewContentUnlockPopup, PopupType.DailyRewardsPopup }, opened);
    }
}
