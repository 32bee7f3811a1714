/*
 * Drives a tutorial runner against a fake host whose clock moves when a test calls Advance, so
 * delays pass without waiting. A test turns short JSON modules into data, hands them to Runner,
 * and starts them by id or by switching on their entry in _fire and asking for a trigger check.
 * The runner's events go into _log and its saves are counted on the host, while finished ids
 * arrive in _completed, the list the runner is given at construction. xUnit builds a new instance
 * per test, so these collections start empty.
 */
using Rondo.Engine;
using Rondo.Retention;
using Rondo.Tests.TestSupport;
using Rondo.UI;

namespace Rondo.Tests.Retention;

public sealed class TutorialRunnerTests : IDisposable
{
    private readonly GameTestEngine _engine = new GameTestEngine().Boot();
    private readonly FakeTutorialHost _host = new();
    private readonly List<string> _completed = new();
    /// <summary>
    /// Keyed by module id. A missing entry counts as a trigger that has not fired.
    /// </summary>
    private readonly Dictionary<string, bool> _fire = new();
    private readonly List<string> _log = new();

    public void Dispose() => _engine.Dispose();

    private static TutorialModuleData Module(string id, string json) => TutorialModuleReader.Parse(json, id)!;

    private const string DelayStep = """{ "Actions": [ { "Kind": "Delay", "Seconds": 1 } ] }""";

    /// <summary>
    /// Subscribes before loading so that nothing raised from Load onwards is missed. The trigger
    /// delegate looks into _fire when it is called, not when it is built, so a test can flip a
    /// trigger after the runner exists.
    /// </summary>
    private TutorialRunner Runner(params TutorialModuleData[] modules)
    {
        var runner = new TutorialRunner(_host, () => _completed);
        runner.ModuleChanged += (a, b) => _log.Add($"changed {a}>{b}");
        runner.ModuleCompleted += id => _log.Add("completed " + id);
        runner.SaveRequested += () => _host.Saves++;
        runner.Load(modules, (id, _) => () => _fire.TryGetValue(id, out var f) && f);
        return runner;
    }

    [Fact]
    public void Triggers_start_one_module_at_a_time_in_trigger_order()
    {
        // Ordered by trigger kind name: "MainMetaShowed" before "PopupOpen", whatever the load order.
        var b = Module("B", $$"""{ "TriggerData": { "Kind": "PopupOpen", "PopupType": "ShopScreen" }, "ModuleSteps": [ {{DelayStep}} ] }""");
        var a = Module("A", $$"""{ "TriggerData": { "Kind": "MainMetaShowed" }, "ModuleSteps": [ {{DelayStep}} ] }""");
        var runner = Runner(b, a);
        // Both triggers are ready at once, so the order seen below comes from the runner and not
        // from the moment of firing.
        _fire["A"] = _fire["B"] = true;

        runner.CheckTriggers();
        Assert.Equal("A", runner.CurrentModuleId);
        runner.CheckTriggers();
        Assert.Equal("A", runner.CurrentModuleId);

        _host.Advance(1);
        Assert.Equal("", runner.CurrentModuleId);
        runner.CheckTriggers();
        Assert.Equal("B", runner.CurrentModuleId);
        _host.Advance(1);
        Assert.Equal(new[] { "A", "B" }, _completed);
        // A trigger is dropped once its module has run, so no second check can start A or B again.
        Assert.Equal(0, runner.TriggerCount);
    }

    [Fact]
    public void A_chain_records_only_its_last_module_and_the_listed_extras()
    {
        var a = Module("A", $$"""{ "TriggerData": { "Kind": "MainMetaShowed" }, "NextModuleId": "B", "ModuleSteps": [ {{DelayStep}} ] }""");
        var b = Module("B", $$"""{ "NextModuleId": "C", "ModuleSteps": [ {{DelayStep}} ] }""");
        var c = Module("C", $$"""{ "CompleteAdditionalModuleIds": [ "A", "A" ], "ModuleSteps": [ {{DelayStep}} ] }""");
        var runner = Runner(a, b, c);
        Assert.True(runner.TryStartModule("A"));
        _host.Advance(1);
        Assert.Equal("B", runner.CurrentModuleId);
        Assert.Empty(_completed);
        _host.Advance(1);
        _host.Advance(1);

        // An empty id stands for no module. A and B hand over without a "completed" entry, and C's
        // entry comes before the change to no module.
        Assert.Equal(new[] { "changed >A", "changed A>B", "changed B>C", "completed C", "changed C>" }, _log);
        // C lists A twice and it is recorded once. B is left out because C does not name it.
        Assert.Equal(new[] { "C", "A" }, _completed);
        Assert.False(runner.TryStartModule("A"));
        Assert.Equal(3, _host.Saves);
    }

    [Fact]
    public void A_module_without_steps_completes_as_it_starts_and_an_unknown_next_id_ends_the_chain()
    {
        var runner = Runner(Module("Empty", """{ "NextModuleId": "Nowhere" }"""));
        Assert.True(runner.TryStartModule("Empty"));
        Assert.Equal("", runner.CurrentModuleId);
        Assert.Equal(new[] { "Empty" }, _completed);
        Assert.False(runner.TryStartModule("Missing"));
    }

    [Fact]
    public void While_skipping_no_module_starts_and_its_trigger_is_asked_again()
    {
        var runner = Runner(Module("A", $$"""{ "TriggerData": { "Kind": "PopupOpen" }, "ModuleSteps": [ {{DelayStep}} ] }"""));
        _fire["A"] = true;
        runner.IsTutorialSkipped = true;
        runner.CheckTriggers();
        Assert.Equal("", runner.CurrentModuleId);
        // The trigger reported true but was not used up, which is what lets the same module start
        // after skipping ends.
        Assert.Equal(1, runner.TriggerCount);
        runner.IsTutorialSkipped = false;
        runner.CheckTriggers();
        Assert.Equal("A", runner.CurrentModuleId);
    }

    [Fact]
    public void Auto_complete_skips_the_current_step_now_and_each_later_step_a_frame_after_it_starts()
    {
        var runner = Runner(Module("A", $$"""{ "ModuleSteps": [ {{DelayStep}}, {{DelayStep}}, {{DelayStep}} ] }"""));
        runner.TryStartModule("A");
        runner.AutoCompleteCurrentModule();
        // No time has passed yet, so the first step was cut short inside the call itself.
        Assert.Equal(1, runner.Modules["A"].CurrentStep);
        _host.Advance();
        Assert.Equal(2, runner.Modules["A"].CurrentStep);
        _host.Advance();
        Assert.Equal("", runner.CurrentModuleId);
        Assert.Equal(new[] { "A" }, _completed);
        Assert.Equal(0, _host.PendingCount);
    }

    [Fact]
    public void A_hard_stop_finishes_the_running_actions_and_the_module_never_continues()
    {
        var runner = Runner(Module("A", $$"""{ "ModuleSteps": [ {{DelayStep}}, {{DelayStep}} ] }"""));
        runner.TryStartModule("A");
        Assert.True(runner.HardStopCurrent());
        Assert.Equal(0, _host.PendingCount);
        _host.Advance(5);
        Assert.Equal("", runner.CurrentModuleId);
        Assert.Empty(_completed);
        Assert.False(runner.HardStopCurrent());
        // A stopped module is not recorded as completed, so it may be started again.
        Assert.True(runner.TryStartModule("A"));
    }

    [Fact]
    public void A_step_ends_after_its_last_action_even_when_the_first_ends_during_its_start()
    {
        var runner = Runner(Module("A", """
            { "ModuleSteps": [ { "Actions": [ { "Kind": "ToggleInput" }, { "Kind": "Delay", "Seconds": 2 }, { "Kind": "NoSuchKind" } ] } ] }
            """));
        var step = runner.Modules["A"].Steps[0];
        // The unknown kind is dropped when the step is built, leaving two of the three actions.
        Assert.Equal(2, step.Actions.Count);
        int done = 0;
        step.Execute(() => done++);
        Assert.False(_host.InputActive);
        // ToggleInput has already ended here. Had the step counted endings while still starting
        // its actions, it could have reported done before the delay began.
        Assert.Equal(0, done);
        _host.Advance(2);
        Assert.Equal(1, done);
        // Skipping a step that has already ended must not call its callback a second time.
        step.CheatSkip();
        Assert.Equal(1, done);
    }
}
