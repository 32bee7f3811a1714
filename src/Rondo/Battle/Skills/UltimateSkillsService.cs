using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.Persistence.Economy;

namespace Rondo.Battle;

/// <summary>The live ultimate skills of the run, in economy order (empty while the feature is off).</summary>
public static class UltimateSkillsState
{
    private static readonly EngineScoped<List<UltimateSkill>> Scoped = new(static () => new List<UltimateSkill>());

    public static List<UltimateSkill> Skills => Scoped.Value;
}

/// <summary>
/// Builds the three ultimate skills from the game economy when the progress is loaded, keeps their free uses left
/// in the save ("USM") and raises them back to each skill's daily count once per local day (checked every second
/// of the game clock, also in the menus). The feature exists only while the remote switch Ultimate_Skills is 1.
/// </summary>
public sealed class UltimateSkillsService : Service
{
    private readonly Action _onSecond;
    private ProgressService? _progressService;
    private GameTimeService? _gameTimeService;
    private UltimateSkillsModel? _model;
    private bool _listening;

    public UltimateSkillsService() => _onSecond = () => CheckNewDate();

    /// <summary>The trusted local time the days are counted on.</summary>
    public Func<DateTime> LocalTime { get; set; } = static () => NetworkTimeHelper.GetLocalTime();

    public UltimateSkillsModel? Model => _model;

    public IReadOnlyList<UltimateSkill> Skills => UltimateSkillsState.Skills;

    protected internal override void Init()
    {
        base.Init();
        _progressService = ServiceLocator.Get<ProgressService>();
        _gameTimeService = ServiceLocator.Get<GameTimeService>();
        Subscribe<EventProgressLoaded>(e => Build(e.Progress?.UltimateSkillsModel, EconomyUtils.GetEconomy<GameEconomy>()));
    }

    /// <summary>
    /// Makes the skills of the economy's rows over a saved model. A row of an unknown type is skipped (logged); the
    /// other skills are still made.
    /// </summary>
    public void Build(UltimateSkillsModel? model, GameEconomy economy, GameTimeService? clock = null)
    {
        ArgumentNullException.ThrowIfNull(economy);
        var skills = UltimateSkillsState.Skills;
        skills.Clear();
        if (BattleSwitches.Config.Ultimate_Skills != 1 || model == null)
        {
            return;
        }

        _model = model;
        _gameTimeService = clock ?? _gameTimeService;
        if (_gameTimeService != null)
        {
            if (_listening)
            {
                _gameTimeService.OnRealTimeSecond -= _onSecond;
            }

            _gameTimeService.OnRealTimeSecond += _onSecond;
            _listening = true;
        }

        foreach (var row in economy.UltimateSkills)
        {
            if (row == null)
            {
                continue;
            }

            UltimateSkill skill;
            try
            {
                skill = UltimateSkillFactory.CreateUltimateSkill(row);
            }
            catch (ArgumentOutOfRangeException)
            {
                Log.Error($"Ultimate skill \"{row.Name}\" has an unknown type ({(int)row.SkillType}); it is left out.");
                continue;
            }

            if (!model.UltimateSkillCounts.TryGetValue(row.SkillType, out int uses))
            {
                uses = row.CountPerDay;
                model.UltimateSkillCounts[row.SkillType] = uses;
            }

            skill.SetUsesLeft(uses);
            skills.Add(skill);
        }

        CheckNewDate();
    }

    /// <summary>At the first check of a new local day, tops every skill up to its daily count; true when it did.</summary>
    public bool CheckNewDate()
    {
        if (_model == null)
        {
            return false;
        }

        var today = LocalTime().Date;
        if (_model.LastDate.Date >= today)
        {
            return false;
        }

        foreach (var skill in UltimateSkillsState.Skills)
        {
            if (skill.UsesLeft.Value < skill.Economy.CountPerDay)
            {
                skill.SetUsesLeft(skill.Economy.CountPerDay);
                _model.UltimateSkillCounts[skill.SkillType] = skill.Economy.CountPerDay;
            }
        }

        _model.LastDate = today;
        _progressService?.SaveProgress(false);
        return true;
    }

    protected internal override void OnAppQuit()
    {
        if (_gameTimeService != null && _listening)
        {
            _gameTimeService.OnRealTimeSecond -= _onSecond;
            _listening = false;
        }

        base.OnAppQuit();
    }
}
