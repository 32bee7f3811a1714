/*
 * Drives the stage controller with ProbeStage, which appends its lifecycle calls to a journal
 * shared by the stages of a test, so the order of calls across stages can be compared as one list.
 * A test shows a stage, then calls Finish on it; that sets NextStage and raises StageFinished, and
 * the controller makes the whole switch before Finish returns. The other tests cover stage ids,
 * finishes that come too late, and the handing down of calls and subscriptions by a parent stage.
 * The last theory stands apart and checks the render size computed for dense screens.
 */
using Rondo.Core;
using Rondo.Engine;
using Rondo.Flow;
using Rondo.Tests.TestSupport;

namespace Rondo.Tests.GameFlow;

/// <summary>A stage that writes what happens to it into a shared journal.</summary>
internal sealed class ProbeStage : AbstractStageBase
{
    private readonly List<string> _journal;

    public ProbeStage(object id, List<string> journal)
    {
        StageId = id;
        // A probe names itself as its next stage until Finish or NextOnHide puts another id there.
        NextStage = id;
        _journal = journal;
    }

    public override object StageId { get; }

    public override object NextStage { get; set; }

    public object? Data { get; private set; }

    public int Shown { get; private set; }

    /// <summary>Set in Hide: the next stage chosen as late as possible.</summary>
    public object? NextOnHide { get; set; }

    public Action? OnShow { get; set; }

    public override void Initialize(object? data)
    {
        // The base call hands the data down to the sub-stages, so it comes before the journal
        // entry: children are listed ahead of their parent, as the sub-stage test expects.
        base.Initialize(data);
        Data = data;
        _journal.Add($"{StageId}.Init({data})");
    }

    public override void DeInitialize()
    {
        base.DeInitialize();
        _journal.Add($"{StageId}.DeInit");
    }

    public override void Show()
    {
        Shown++;
        _journal.Add($"{StageId}.Show");
        OnShow?.Invoke();
    }

    public override void Hide()
    {
        _journal.Add($"{StageId}.Hide");
        // Null keeps the stage that Finish chose; any other value replaces it while the controller
        // is already leaving this stage.
        if (NextOnHide != null)
        {
            NextStage = NextOnHide;
        }
    }

    /// <summary>
    /// NextStage is set before the event is raised because the controller reads it inside that
    /// call. The args travel on as the data of the next stage's Initialize, so "second" ends up as
    /// "Transition.Init(second)".
    /// </summary>
    public void Finish(object next, object? args = null)
    {
        NextStage = next;
        StageFinished(this, new StageCallbackEventArgs(args));
    }
}

public sealed class StageMachineTests
{
    private sealed class Ping : EventBase
    {
    }

    [Fact]
    public void A_finish_hides_the_stage_records_it_and_shows_the_next_one_inside_the_call()
    {
        using var engine = new GameTestEngine();
        var journal = new List<string>();
        var a = new ProbeStage(StageName.Loading, journal);
        var b = new ProbeStage(StageName.Transition, journal);
        var c = new ProbeStage(StageName.Meta, journal);
        var controller = new StageController(new[] { a, b, c });
        int changes = 0;
        controller.StageChanged += () =>
        {
            changes++;
            journal.Add("changed");
        };

        controller.ShowStage(StageName.Loading, "first");
        Assert.Equal(new[] { "Loading.Init(first)", "Loading.Show" }, journal);
        // The first stage has nothing to replace, so it raises no StageChanged and leaves no
        // previous stage.
        Assert.Equal(0, changes);
        Assert.Null(Get.ViewVars.PreviosStage);

        journal.Clear();
        a.Finish(StageName.Transition, "second");
        // The old stage is de-initialised before it is hidden, and the event comes last, when the
        // new stage is already shown.
        Assert.Equal(new[] { "Loading.DeInit", "Loading.Hide", "Transition.Init(second)", "Transition.Show", "changed" }, journal);
        Assert.Same(b, controller.Stage);
        Assert.Equal((object)StageName.Loading, Get.ViewVars.PreviosStage);

        // The next stage is read after Hide: a stage may still change it there.
        b.NextOnHide = StageName.Meta;
        // Finish asks for Loading, Hide overwrites that with Meta, and c is shown. No args were
        // given, so its data is null.
        b.Finish(StageName.Loading);
        Assert.Same(c, controller.Stage);
        Assert.Null(c.Data);
    }

    [Fact]
    public void Ids_are_keys_by_enumeration_and_value_a_repeated_one_throws_and_an_unknown_one_changes_nothing()
    {
        var journal = new List<string>();
        Assert.Throws<ArgumentException>(() => new StageController(new[]
        {
            new ProbeStage(StageName.Meta, journal),
            new ProbeStage(StageName.Meta, journal),
        }));

        // Same number, other enumeration: two stages.
        var controller = new StageController(new[]
        {
            new ProbeStage(StageName.Transition, journal),
            new ProbeStage(MetaSubStageName.MetaTransitToGame, journal),
        });
        Assert.Equal(2, controller.Stages.Count);
        // The lookup fails before any stage is touched, which is why there is still no current
        // stage and the journal is empty.
        Assert.Throws<KeyNotFoundException>(() => controller.ShowStage(StageName.Gameplay, null));
        Assert.Null(controller.Stage);
        Assert.Empty(journal);
    }

    [Fact]
    public void A_finish_from_a_stage_that_is_no_longer_current_is_ignored_and_logged()
    {
        using var engine = new GameTestEngine();
        var journal = new List<string>();
        var a = new ProbeStage(MetaSubStageName.MetaLoad, journal);
        var b = new ProbeStage(MetaSubStageName.MetaScreenCampaign, journal);
        var shop = new ProbeStage(MetaSubStageName.MetaScreenShop, journal);
        var controller = new StageController(new[] { a, b, shop });
        controller.ShowStage(MetaSubStageName.MetaLoad, null);
        a.Finish(MetaSubStageName.MetaScreenCampaign);

        // Capturing starts after the valid switch to b, so the warning can only come from the
        // second finish of a.
        using var log = Log.Capture();
        a.Finish(MetaSubStageName.MetaScreenShop);
        Assert.Same(b, controller.Stage);
        Assert.Equal(0, shop.Shown);
        Assert.True(log.Contains("Stage finish ignored", LogLevel.Warning));

        // The current stage after its parent hid it: a late callback of it changes nothing either.
        controller.HideCurrentStage();
        b.Finish(MetaSubStageName.MetaScreenShop);
        Assert.Equal(0, shop.Shown);
    }

    [Fact]
    public void Sub_stages_are_passed_initialise_and_de_initialise_and_subscriptions_last_from_show_to_de_initialise()
    {
        using var engine = new GameTestEngine().Boot();
        var journal = new List<string>();
        var parent = new ProbeStage(StageName.Meta, journal);
        parent.SubStages.Add(MetaSubStageName.MetaLoad, new ProbeStage(MetaSubStageName.MetaLoad, journal));
        parent.SubStages.Add(MetaSubStageName.MetaScreenShop, new ProbeStage(MetaSubStageName.MetaScreenShop, journal));
        int pings = 0;
        parent.OnShow = () => parent.SubscribeOnView<Ping>(_ => pings++);
        // A null handler is accepted and gives back no token.
        Assert.Null(parent.SubscribeOnView<Ping>(null));

        parent.Initialize("x");
        Assert.Equal(new[] { "MetaLoad.Init(x)", "MetaScreenShop.Init(x)", "Meta.Init(x)" }, journal);
        parent.Show();
        ViewEventBus.Publish(new Ping());
        parent.DeInitialize();
        // The four skipped entries are three Init and the parent's own Show. A sub-stage that was
        // shown as well would add an entry and shift the rest, so this also proves that Show is
        // not passed down.
        Assert.Equal(new[] { "MetaLoad.DeInit", "MetaScreenShop.DeInit", "Meta.DeInit" }, journal.Skip(4));
        ViewEventBus.Publish(new Ping());
        Assert.Equal(1, pings);

        // Showing again subscribes again through OnShow. The count goes from 1 to 2 and not to 3,
        // so the subscription of the first Show is really gone.
        parent.Show();
        ViewEventBus.Publish(new Ping());
        Assert.Equal(2, pings);
    }

    /// <summary>
    /// The expected sizes fit a scale of 350 / dpi with the fraction dropped: at 525 dpi 1080 x
    /// 1920 becomes 720 x 1280, and at 351 dpi 1076.9 x 1914.5 becomes 1076 x 1914. The 899 x 1999
    /// row is 900 x 2000 less a float rounding error, so reordering the arithmetic may change it. A
    /// width of 0 stands for a null result, which is due at 350 dpi and below.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 525, 720, 1280)]
    [InlineData(1080, 2400, 420, 899, 1999)]
    [InlineData(1080, 1920, 351, 1076, 1914)]
    [InlineData(1080, 1920, 350, 0, 0)]
    [InlineData(540, 960, 96, 0, 0)]
    public void Dense_screens_render_at_a_lower_resolution(float width, float height, float dpi, int expectedWidth, int expectedHeight)
    {
        var resolution = GameStageService.ComputeResolution(width, height, dpi);
        if (expectedWidth == 0)
        {
            Assert.Null(resolution);
        }
        else
        {
            Assert.Equal((expectedWidth, expectedHeight), resolution);
        }
    }
}
