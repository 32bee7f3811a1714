using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Persistence.Settings;
using Rondo.Retention;

namespace Rondo.Flow;

/// <summary>
/// The one static accessor of the shared state: the application-wide and per-level view state, the tutorial's
/// shared flags, the settings, the economy documents, the main thread's context and the services. Each object is
/// made on first access and never replaced while the engine runs (a new engine run starts afresh).
/// </summary>
public static class Get
{
    private static readonly EngineScoped<Holder> Scoped = new(static () => new Holder());

    private static Holder S => Scoped.Value;

    /// <summary>The application-wide view state; also the meta progression's and the interface's shared state from its making on.</summary>
    public static ViewVars ViewVars
    {
        get
        {
            var holder = S;
            if (holder.ViewVars == null)
            {
                holder.ViewVars = new ViewVars();
                UI.UiSharedState.Current = holder.ViewVars;
            }

            return holder.ViewVars;
        }
    }

    public static LevelViewVars LevelViewVars => S.LevelViewVars ??= new LevelViewVars();

    public static TutorialCommonVars TutorialVars => TutorialCommonVars.Current;

    public static SettingsLinker Settings => S.Settings;

    /// <summary>The main thread's synchronisation context, stored by the game flow's service at start-up; other threads post work to it.</summary>
    public static SynchronizationContext? UiContext
    {
        get => S.UiContext;
        set => S.UiContext = value;
    }

    public static GameEconomy GameEconomy => EconomyUtils.GetEconomy<GameEconomy>();

    public static LevelsEconomy LevelsEconomy => EconomyUtils.GetEconomy<LevelsEconomy>();

    public static ShopEconomy ShopEconomy => EconomyUtils.GetEconomy<ShopEconomy>();

    public static HeroesEconomy HeroesEconomy => EconomyUtils.GetEconomy<HeroesEconomy>();

    public static GearsEconomy GearsEconomy => EconomyUtils.GetEconomy<GearsEconomy>();

    /// <summary>The service of exact class <typeparamref name="T"/>, or null.</summary>
    public static T? Service<T>() where T : Service => ServiceLocator.Get<T>();

    /// <summary>The progress document of the running game, or null before the progress service exists.</summary>
    internal static ProgressData? Progress => ServiceLocator.Get<ProgressService>()?.ProgressData;

    private sealed class Holder
    {
        public readonly SettingsLinker Settings = new();
        public ViewVars? ViewVars;
        public LevelViewVars? LevelViewVars;
        public SynchronizationContext? UiContext;
    }
}
