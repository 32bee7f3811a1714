/*
 * Builds and edits the two sandbox teams, then releases them into the fight. Show subscribes to
 * the view events and, unless it returns from a zoom change, rebuilds the teams from the lists
 * that StartFight saved in Args or makes a first random pair. Handlers that change a team spawn or
 * destroy balls, push the copies' numbers onto them where needed, and end in CheckScale, which
 * refreshes the level's lists and may leave for the zoom change. The shown flag and the editor
 * flag keep late clicks, payments and popup callbacks from acting at the wrong time.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Modes;
using Rondo.Monetization;
using Rondo.Persistence.Economy;
using Rondo.Persistence.Settings;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// The sandbox's team editor. A fresh visit puts one random hero and one enemy of another weapon at the arena's
/// first spawn points; after a fight (or a restart) the same teams are rebuilt at new random spots. The player adds
/// random balls (up to the team maximum), removes the selected one (never the last of a team), selects a ball by
/// tapping it, edits the templates and equips one on the selected ball; each ball fights with its own copy of a
/// template, and the templates go back to 100 / 1 / 1 whenever a copy is taken or the editor closes. The start is
/// paid through the energy service and releases every ball into the fight.
/// </summary>
public sealed class SimulationPreparationSubStage : SimulationSubStage
{
    /// <summary>What a template's health, size and spin are reset to once a copy was taken or the editor closed.</summary>
    public const float ResetHealth = 100f;
    public const float ResetScale = 1f;
    public const float ResetRotation = 1f;

    /// <summary>
    /// A team pairs its template copies (Keys) with its balls (Balls) by index; the copy is the
    /// identity used for selection and clicks.
    /// </summary>
    private readonly SimulationTeam<HeroCharacterViewOrigin, HeroCharacterView> _heroes = new(CharacterType.Hero);
    private readonly SimulationTeam<EnemyCharacterViewOrigin, EnemyCharacterView> _enemies = new(CharacterType.Enemy);
    private readonly Action<PopupType> _onEditorClosed;
    private ISimulationHud? _simulationHud;
    /// <summary>
    /// Set on the first Show even when no HUD is found, so the lookup and its warning happen once
    /// per instance.
    /// </summary>
    private bool _hudLooked;
    private IPopup? _simulationEditPopup;
    private AnalyticsService? _analyticsService;
    private SimulationEnergyService? _energyService;
    private List<SimulationWeaponEditOrigin> _origins = new();
    /// <summary>
    /// The side the editor was last opened for. An equip request carries no side that is read here,
    /// so OnEquip relies on this value, which is Hero until a first edit.
    /// </summary>
    private CharacterType _currentEditType = CharacterType.Hero;
    /// <summary>
    /// Measured when the teams are rebuilt and kept across a zoom change; CheckScale compares the
    /// balls' area with it.
    /// </summary>
    private float _fieldArea;
    /// <summary>
    /// True from Show to Hide. Callbacks that can arrive later, such as a paid start or a ball
    /// click, check it first.
    /// </summary>
    private bool _shown;
    /// <summary>
    /// True while the close handler is attached to the editor popup, so it is attached once at most
    /// and detached only when it was attached.
    /// </summary>
    private bool _editorListened;

    public SimulationPreparationSubStage()
        : base(SimulationSubStageName.SimulationPrepare, SimulationSubStageName.SimulationFight) =>
        _onEditorClosed = OnEditorClosed;

    public SimulationTeam<HeroCharacterViewOrigin, HeroCharacterView> Heroes => _heroes;

    public SimulationTeam<EnemyCharacterViewOrigin, EnemyCharacterView> Enemies => _enemies;

    /// <summary>The run's editable templates, one per weapon row.</summary>
    public IReadOnlyList<SimulationWeaponEditOrigin> Origins => _origins;

    public CharacterType CurrentEditType => _currentEditType;

    public override void Initialize(object? data)
    {
        base.Initialize(data);
        _analyticsService ??= Get.Service<AnalyticsService>();
        _energyService ??= Get.Service<SimulationEnergyService>();
    }

    public override void Show()
    {
        // Set ahead of the early return below, so clicks and the start also work after coming back
        // from a zoom change.
        _shown = true;
        if (!_hudLooked)
        {
            _hudLooked = true;
            _simulationHud = PopupManager.Instance?.GetPopupByType<ISimulationHud>(PopupType.SimulationHud);
            if (_simulationHud == null)
            {
                Log.Warning("The sandbox has no HUD; the teams are edited without their panels.");
            }
        }

        // The subscriptions also come before that early return, because the handlers are needed on
        // both ways into the preparation.
        SubscribeOnView<EventRequestRemoveSimulationHero>(OnRemove);
        SubscribeOnView<EventRequestEditSimulationHero>(OnEdit);
        SubscribeOnView<EventRequestAddSimulationHero>(OnAdd);
        SubscribeOnView<EventRequestEquipSimulationHero>(OnEquip);
        SubscribeOnView<EventRequestStartSimulationFight>(OnStart);

        // Back from the zoom change: the teams stay as they are.
        if (Get.ViewVars.PreviosStage is SubStageName.ScaleChange)
        {
            return;
        }

        _fieldArea = Args?.LevelView?.GetFieldArea() ?? 0f;
        // Both ways of filling the teams below look up their templates in this list, so it has to
        // be ready first.
        _origins = SimulationWeaponEditOrigin.EnsureTemplates(Get.ViewVars.SimulationOrigins, Get.HeroesEconomy,
            SettingsScriptableObject<IconsSettings>.Asset);
        // The steps below only add balls, so the teams are emptied first; otherwise the balls of
        // the last fight would be joined by their own rebuilt copies.
        _heroes.DestroyAll();
        _enemies.DestroyAll();
        // StartFight writes both lists together. If either is missing, nothing is restored and a
        // random pair is made.
        if (Args?.HeroOrigins != null && Args.EnemyOrigins != null)
        {
            RestoreOrigin(Args.HeroOrigins, true);
            RestoreOrigin(Args.EnemyOrigins, false);
        }
        else
        {
            FirstSetUp();
        }

        // The order matters: colours depend on the final team counts, and CheckScale comes last
        // because it measures the balls after their sizes are set and may leave this sub-stage.
        UpdateWeaponColor();
        UpdateCharactersStat();
        CheckScale();
    }

    public override void Hide()
    {
        _shown = false;
        StopListeningToEditor();
    }

    /// <summary>A copy of <paramref name="template"/> with its current values; the template goes back to 100 / 1 / 1.</summary>
    public static SimulationWeaponEditOrigin CopyOrigin(SimulationWeaponEditOrigin template)
    {
        ArgumentNullException.ThrowIfNull(template);
        // Copied before the reset, since the reset writes into the template itself and would wipe
        // the edited numbers.
        var copy = template.Copy();
        ResetTemplate(template);
        return copy;
    }

    /// <summary>The numbers a sandbox ball of <paramref name="row"/> fights with (health and spin at the row's defaults).</summary>
    public static WeaponEconomy CreateWeaponEconomy(SimulationHeroEconomy row)
    {
        ArgumentNullException.ThrowIfNull(row);
        var economy = new WeaponEconomy
        {
            WeaponType = row.WeaponType,
            BaseWeaponValue = row.BaseWeaponValue,
            WeaponValuePerHit = row.WeaponValuePerHit,
            StatDescription = row.StatisticsDescription,
            DMGPerHit = row.DMGPerHit,
        };
        // A row without min-max data gives 0 here. Health and spin are starting values:
        // UpdateStats later overwrites them with the numbers of the ball's copy.
        economy.Stats.Add(new StatValueData { StatType = StatType.Health, StatValue = row.HealthMinMaxData?.DefaultValue ?? 0f });
        economy.Stats.Add(new StatValueData { StatType = StatType.RotationSpeed, StatValue = row.RotationMinMaxData?.DefaultValue ?? 0f });
        economy.Stats.Add(new StatValueData { StatType = StatType.SpawnInterval, StatValue = row.SpawnInterval });
        economy.Stats.Add(new StatValueData { StatType = StatType.Damage, StatValue = row.Damage });
        economy.Stats.Add(new StatValueData { StatType = StatType.Defense, StatValue = 0f });
        return economy;
    }

    private static void ResetTemplate(SimulationWeaponEditOrigin template)
    {
        template.Health.Value = ResetHealth;
        template.Scale.Value = ResetScale;
        template.Rotation.Value = ResetRotation;
    }

    private void ResetTemplates()
    {
        foreach (var template in _origins)
        {
            ResetTemplate(template);
        }
    }

    /// <summary>
    /// Gives the first template of that weapon, or null when the list has none, which callers must
    /// handle.
    /// </summary>
    private SimulationWeaponEditOrigin? TemplateOf(WeaponType type) => _origins.Find(t => t.WeaponType == type);

    private void FirstSetUp()
    {
        int count = _origins.Count;
        if (count == 0)
        {
            Log.Error("The sandbox has no weapon templates; the field stays empty.");
            return;
        }

        // Only the size is forced to 1 here; health and spin are copied as the templates hold
        // them.
        foreach (var template in _origins)
        {
            template.Scale.Value = 1f;
        }

        int hero = Rng.Range(0, count);
        Spawn(CopyOrigin(_origins[hero]), true, Args?.LevelView?.GetFirstSpawnPosition(true) ?? Vector3.Zero);

        // The enemy takes another weapon; with a single weapon row there is no other, so it copies the same one.
        int enemy = hero;
        if (count > 1)
        {
            // Draws from one value fewer and steps over the hero's index, so the other weapons are
            // equally likely without a redraw. With 4 templates and hero 1, the draw is 0, 1 or 2:
            // 0 stays 0, 1 becomes 2 and 2 becomes 3.
            enemy = Rng.Range(0, count - 1);
            if (enemy >= hero)
            {
                enemy++;
            }
        }

        Spawn(CopyOrigin(_origins[enemy]), false, Args?.LevelView?.GetFirstSpawnPosition(false) ?? Vector3.Zero);
    }

    private void RestoreOrigin(List<SimulationWeaponEditOrigin> saved, bool isHero)
    {
        foreach (var entry in saved)
        {
            if (entry == null)
            {
                continue;
            }

            var template = TemplateOf(entry.WeaponType);
            // A saved weapon that no longer has a template is rebuilt from the saved entry itself.
            // Either way a new copy is made and the saved numbers are written onto it, so the
            // entry in Args is not changed.
            var copy = template != null ? CopyOrigin(template) : entry.Copy();
            copy.Health.Value = entry.Health.Value;
            copy.Rotation.Value = entry.Rotation.Value;
            copy.Scale.Value = entry.Scale.Value;
            Spawn(copy, isHero, RandomPosition(isHero));
        }
    }

    /// <summary>
    /// Without a level view the ball is placed at the world origin.
    /// </summary>
    private Vector3 RandomPosition(bool isHero) => Args?.LevelView?.GetRandomPositionFor(isHero) ?? Vector3.Zero;

    /// <summary>A new ball of the copy's weapon, held still for the set-up and selected in its team.</summary>
    private void Spawn(SimulationWeaponEditOrigin copy, bool isHero, Vector3 position)
    {
        if (isHero)
        {
            SpawnHero(copy, position);
        }
        else
        {
            SpawnEnemy(copy, position);
        }
    }

    private void SpawnHero(SimulationWeaponEditOrigin copy, Vector3 position)
    {
        var row = copy.Economy;
        // On failure nothing has been added to the team, and the error or the release of the view
        // was already handled in TryMakeBall.
        if (!TryMakeBall<HeroCharacterViewOrigin, HeroCharacterView>(BattlePaths.HeroBall(row.WeaponType), "hero", row, position, out var view, out var economy, out var weapon))
        {
            return;
        }

        var hero = CharacterFactory.CreateCharacter<HeroCharacter>(weapon, view);
        hero.Init(economy);
        hero.ViewOrigin.WeaponName = row.Name;
        hero.ViewOrigin.Icon = copy.Icon;
        Hold(_heroes, copy, hero, view);
    }

    private void SpawnEnemy(SimulationWeaponEditOrigin copy, Vector3 position)
    {
        var row = copy.Economy;
        if (!TryMakeBall<EnemyCharacterViewOrigin, EnemyCharacterView>(BattlePaths.EnemyBall(row.WeaponType), "enemy", row, position, out var view, out var economy, out var weapon))
        {
            return;
        }

        var enemy = CharacterFactory.CreateCharacter<EnemyCharacter>(weapon, view);
        // Enemies are set up through InitSimulation, where heroes use the plain Init.
        enemy.InitSimulation(economy);
        enemy.ViewOrigin.WeaponName = row.Name;
        Hold(_enemies, copy, enemy, view);

        // An enemy's weapon is held once more: its view starts it spinning when it is bound.
        view.SetWeaponRotation(0f, 0f, -45f);
        view.Weapon?.SetUpdating(false);
    }

    /// <summary>
    /// A ball's view from its template, placed with the row's body, and the weapon it fights with; false (the view
    /// given back) when there is no template or no weapon of the row's kind.
    /// </summary>
    private static bool TryMakeBall<TOrigin, TView>(string path, string side, SimulationHeroEconomy row, Vector3 position,
        [NotNullWhen(true)] out TView? view, out WeaponEconomy economy, [NotNullWhen(true)] out BaseWeapon? weapon)
        where TOrigin : CharacterViewOrigin
        where TView : GenericCharacterView<TOrigin>
    {
        // Filled in before any return, so the caller gets the numbers on failure too. Mass,
        // gravity and drag are not part of them and go straight to the body below.
        economy = CreateWeaponEconomy(row);
        weapon = null;
        view = ViewGenerator.GetOrCreateItemView<TView>(path, true, true);
        if (view == null)
        {
            Log.Error("No ball template for the sandbox " + side + " " + row.WeaponType + "; it was not added.");
            return false;
        }

        view.SetPosition(position);
        BallSetup.ApplyBody(view.Body, row.Mass, row.Gravity, row.LinDrag);
        weapon = WeaponFactory.CreateWeapon(economy);
        if (weapon == null)
        {
            // The view was already taken from the generator, so it is handed back. It is then
            // nulled because a false result promises no usable view.
            ViewGenerator.ReleaseItemView(view);
            view = null;
            return false;
        }

        return true;
    }

    private void Hold<TOrigin, TView>(SimulationTeam<TOrigin, TView> team, SimulationWeaponEditOrigin copy,
        BallCharacter<TOrigin, TView> ball, TView view)
        where TOrigin : CharacterViewOrigin
        where TView : GenericCharacterView<TOrigin>
    {
        // Added before anything else, because the click handler and the delayed HUD refresh find
        // the ball by looking its copy up in the team.
        team.Add(copy, ball);
        // Captures the copy rather than an index, so the click still finds the right ball after
        // others were removed and the indices have shifted.
        ball.ViewOrigin.OnBallClicked = () => OnBallClicked(team, copy);
        team.Selected = copy;
        view.PrepareForSimulation();
        // A frame later the ball may already be gone, for example when it was added and removed at
        // once. The HUD then gets the view of the ball that is selected by that time.
        NextFrame(() => RefreshHud(team, team.IndexOf(copy) >= 0 ? view : team.SelectedBall?.CurrentView));
    }

    private void OnBallClicked<TOrigin, TView>(SimulationTeam<TOrigin, TView> team, SimulationWeaponEditOrigin copy)
        where TOrigin : CharacterViewOrigin
        where TView : GenericCharacterView<TOrigin>
    {
        // Ignores clicks outside the preparation, when the balls are fighting, and clicks on a
        // ball that has left its team.
        if (!_shown || team.IndexOf(copy) < 0)
        {
            return;
        }

        team.Selected = copy;
        RefreshHud(team, team.SelectedBall?.CurrentView);
    }

    /// <summary>
    /// Sends the team's whole list each time, so the HUD needs no separate removal call; without a
    /// HUD nothing happens.
    /// </summary>
    private void RefreshHud<TOrigin, TView>(SimulationTeam<TOrigin, TView> team, Component? selectedView)
        where TOrigin : CharacterViewOrigin
        where TView : GenericCharacterView<TOrigin> =>
        _simulationHud?.AddCharacterToHud(team.ViewOrigins(), selectedView);

    private void UpdateWeaponColor()
    {
        var colors = SettingsScriptableObject<ColorSettings>.Asset;
        // The flag turns on from two balls up. Going from one to two, or back, changes it for the
        // balls already there, so the whole team is gone through again after a change.
        bool heroTeam = _heroes.Count > 1;
        foreach (var hero in _heroes.Balls)
        {
            hero.CurrentView?.ApplyWeaponColorData(heroTeam, colors?.HeroTeamWeaponColor);
        }

        bool enemyTeam = _enemies.Count > 1;
        foreach (var enemy in _enemies.Balls)
        {
            enemy.CurrentView?.ApplyWeaponColorData(enemyTeam, colors?.EnemyWeaponColor);
        }
    }

    /// <summary>
    /// Has to run after a spawn, since a new ball starts with its row's defaults and not with the
    /// numbers of its copy.
    /// </summary>
    private void UpdateCharactersStat()
    {
        float tier = Vars.CurrentScaleTier;
        UpdateStats(_heroes, tier);
        UpdateStats(_enemies, tier);
    }

    private static void UpdateStats<TOrigin, TView>(SimulationTeam<TOrigin, TView> team, float tier)
        where TOrigin : CharacterViewOrigin
        where TView : GenericCharacterView<TOrigin>
    {
        // Relies on Keys and Balls having the same length and order.
        for (int i = 0; i < team.Count; i++)
        {
            var copy = team.Keys[i];
            var ball = team.Balls[i];
            ball.UpdateSimulationStat(StatType.Health, copy.Health.Value);
            ball.UpdateSimulationStat(StatType.RotationSpeed, copy.Rotation.Value);
            float scale = copy.Scale.Value;
            if (ball.CurrentView != null)
            {
                // The zoom tier affects only the drawn size. A copy's scale of 1.5 at tier 0.8
                // gives a local scale of 1.2, while ScaleFactor below keeps 1.5.
                float s = scale * tier;
                ball.CurrentView.Transform.LocalScale = new Vector3(s, s, 1f);
            }

            ball.ViewOrigin.ScaleFactor = scale;
        }
    }

    /// <summary>The level's ball lists and the team counts follow the teams.</summary>
    private void UpdateBallLists()
    {
        var vars = Vars;
        // Emptied and refilled rather than patched, so no removed ball stays behind in the list.
        vars.HeroesOnLevel.Clear();
        foreach (var hero in _heroes.Balls)
        {
            // The cast holds because SpawnHero, the one place that adds to this team, creates a
            // HeroCharacter; SpawnEnemy does the same for enemies.
            vars.HeroesOnLevel.Add((HeroCharacter)hero);
        }

        vars.EnemiesOnLevel.Clear();
        foreach (var enemy in _enemies.Balls)
        {
            vars.EnemiesOnLevel.Add((EnemyCharacter)enemy);
        }

        if (Args != null)
        {
            Args.HeroesCount.Value = _heroes.Count;
            Args.EnemiesCount.Value = _enemies.Count;
        }
    }

    /// <summary>Refreshes the lists; when the balls now cover another share of the field, leaves for the zoom change (true).</summary>
    private bool CheckScale()
    {
        // Runs before the tier test, so the lists and counts are up to date even when no zoom
        // change follows.
        UpdateBallLists();
        // Sums both teams, as they share one field; a ball without a view adds 0.
        float taken = 0f;
        foreach (var hero in _heroes.Balls)
        {
            taken += hero.CurrentView?.GetAreaValue() ?? 0f;
        }

        foreach (var enemy in _enemies.Balls)
        {
            taken += enemy.CurrentView?.GetAreaValue() ?? 0f;
        }

        float tier = TierFor(_fieldArea, taken);
        // An approximate comparison, so float noise does not trigger a zoom change.
        if (GameplayUtils.Approximately(tier, Vars.CurrentScaleTier))
        {
            return false;
        }

        // Stored before leaving. CurrentScaleTier is not changed here, so ball sizes still use the
        // old tier until it is updated elsewhere.
        Vars.NewScaleTier = tier;
        Finish(SubStageName.ScaleChange);
        return true;
    }

    private void OnAdd(EventRequestAddSimulationHero request)
    {
        // Any type other than Hero is treated as an enemy.
        bool isHero = request.CharacterType == CharacterType.Hero;
        int count = isHero ? _heroes.Count : _enemies.Count;
        int max = Args?.MaxTeamCount ?? 20;
        // At a maximum of 20, a team of 19 may still grow and a team of 20 may not. The empty
        // check protects the random pick below, which needs at least one template.
        if (count >= max || _origins.Count == 0)
        {
            return;
        }

        var template = _origins[Rng.Range(0, _origins.Count)];
        Spawn(CopyOrigin(template), isHero, RandomPosition(isHero));
        // The stats are set before CheckScale so that the new ball is measured at its own size.
        UpdateCharactersStat();
        UpdateWeaponColor();
        CheckScale();
    }

    private void OnRemove(EventRequestRemoveSimulationHero request)
    {
        if (request.CharacterType == CharacterType.Hero)
        {
            Remove(_heroes);
        }
        else
        {
            Remove(_enemies);
        }
    }

    private void Remove<TOrigin, TView>(SimulationTeam<TOrigin, TView> team)
        where TOrigin : CharacterViewOrigin
        where TView : GenericCharacterView<TOrigin>
    {
        // A team keeps at least one ball: the fight needs both sides.
        if (team.Count <= 1)
        {
            Log.Info("The last ball of the " + team.Type + " team cannot be removed.");
            return;
        }

        int index = team.IndexOf(team.Selected);
        // With no valid selection the last ball of the team is taken instead.
        if (index < 0)
        {
            index = team.Count - 1;
        }

        var ball = team.Balls[index];
        // Taken out of the team before it is destroyed, so the team never lists a destroyed ball.
        team.RemoveAt(index);
        ball.Destroy();
        // At least one ball is left, because teams of one were turned away above, so this index is
        // valid.
        team.Selected = team.Keys[team.Count - 1];
        RefreshHud(team, team.SelectedBall?.CurrentView);
        UpdateWeaponColor();
        CheckScale();
    }

    private void OnEdit(EventRequestEditSimulationHero request)
    {
        _currentEditType = request.CharacterType == CharacterType.Hero ? CharacterType.Hero : CharacterType.Enemy;
        var selected = _currentEditType == CharacterType.Hero ? _heroes.Selected : _enemies.Selected;
        var args = new SimulationEditPopupArgs { Origins = _origins, Selected = selected };
        var template = selected == null ? null : TemplateOf(selected.WeaponType);
        if (template != null)
        {
            // Lends the selected ball's numbers to the template of its weapon, so the editor opens
            // on them. The ball's own copy is untouched, and ResetTemplates takes the numbers back
            // out.
            template.Health.Value = selected!.Health.Value;
            template.Scale.Value = selected.Scale.Value;
            template.Rotation.Value = selected.Rotation.Value;
        }

        // Unlike the HUD, a missing editor is looked up again on the next edit request.
        _simulationEditPopup ??= PopupManager.Instance?.GetPopupByType(PopupType.SimulationEditPopup);
        if (_simulationEditPopup == null)
        {
            Log.Warning("The sandbox has no weapon editor.");
            // No popup opens, so no close callback will come to undo the numbers lent above.
            ResetTemplates();
            return;
        }

        // Detaches first, so two edit requests in a row still leave a single handler and the close
        // steps run once.
        StopListeningToEditor();
        _simulationEditPopup.OnClosePopup += _onEditorClosed;
        _editorListened = true;
        PopupManager.Instance?.ShowPopup(PopupType.SimulationEditPopup, args);
    }

    private void StopListeningToEditor()
    {
        // Can be called at any time: when nothing is attached it just leaves the flag off. Hide
        // and the close handler both depend on that.
        if (_editorListened && _simulationEditPopup != null)
        {
            _simulationEditPopup.OnClosePopup -= _onEditorClosed;
        }

        _editorListened = false;
    }

    private void OnEditorClosed(PopupType type)
    {
        StopListeningToEditor();
        // Resetting the templates does not alter the balls, which hold copies. The next two calls
        // then apply the numbers and size of a ball that was equipped while the editor was open.
        ResetTemplates();
        UpdateCharactersStat();
        CheckScale();
    }

    private void OnEquip(EventRequestEquipSimulationHero request)
    {
        var template = request.Origin;
        if (template == null)
        {
            return;
        }

        // False means the edited side has no selected ball; then nothing was changed and the
        // editor stays open.
        bool replaced = _currentEditType == CharacterType.Hero ? Replace(_heroes, template, true) : Replace(_enemies, template, false);
        if (!replaced)
        {
            return;
        }

        UpdateWeaponColor();
        // With the handler attached, the reset, the stats and the scale check are left to
        // OnEditorClosed, so they do not run twice.
        if (_editorListened && _simulationEditPopup != null)
        {
            // Hiding the editor runs its close steps.
            _simulationEditPopup.Hide();
        }
        else
        {
            // No close callback is coming on this path, so the same three steps are run directly.
            ResetTemplates();
            UpdateCharactersStat();
            CheckScale();
        }
    }

    private bool Replace<TOrigin, TView>(SimulationTeam<TOrigin, TView> team, SimulationWeaponEditOrigin template, bool isHero)
        where TOrigin : CharacterViewOrigin
        where TView : GenericCharacterView<TOrigin>
    {
        int index = team.IndexOf(team.Selected);
        if (index < 0)
        {
            return false;
        }

        var ball = team.Balls[index];
        // Read before the ball is destroyed, so the new one takes its place; a ball without a view
        // gives way to a random spot.
        var position = ball.CurrentView?.WorldPosition ?? RandomPosition(isHero);
        team.RemoveAt(index);
        ball.Destroy();
        // The copy takes the template's edited numbers. The new ball joins through Hold, which
        // also selects it, so a further equip replaces this one.
        Spawn(CopyOrigin(template), isHero, position with { Z = 0 });
        return true;
    }

    private void OnStart(EventRequestStartSimulationFight request)
    {
        if (_energyService == null)
        {
            Log.Warning("No sandbox energy service: the fight starts free.");
            StartFight();
            return;
        }

        // The fight is handed over as a callback, so it starts when the service calls it, which
        // may be after this method has returned.
        _energyService.StartSimulation(StartFight);
    }

    /// <summary>The paid start; a start paid after the player left the preparation does nothing.</summary>
    private void StartFight()
    {
        if (!_shown)
        {
            return;
        }

        _analyticsService?.Events.ExtraLevelStarted(AnalyticsTag);
        // Brings the level's lists in line with the teams before the fight, which judges the
        // winner from them.
        UpdateBallLists();
        if (Args != null)
        {
            // New lists, so emptying the teams on the next Show does not empty the saved ones. The
            // entries are the same copies the balls use, and RestoreOrigin reads their numbers to
            // rebuild the teams.
            Args.HeroOrigins = new List<SimulationWeaponEditOrigin>(_heroes.Keys);
            Args.EnemyOrigins = new List<SimulationWeaponEditOrigin>(_enemies.Keys);
        }

        foreach (var hero in _heroes.Balls)
        {
            hero.CurrentView?.StartSimulation();
        }

        foreach (var enemy in _enemies.Balls)
        {
            enemy.CurrentView?.StartSimulation();
        }

        // Comes last, once the teams are saved and the balls of both sides are released.
        Finish(SimulationSubStageName.SimulationFight);
    }
}
