using System.Numerics;
using Newtonsoft.Json.Linq;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Flow;
using Rondo.Meta;
using Rondo.Modes;
using Rondo.Platform;
using Rondo.UI;

namespace Rondo.Tests.GameFlow;

/// <summary>
/// Playing the sandbox headlessly: open it from the campaign screen by name, reach the team editor, and drive the
/// editor with the requests its screens publish. Where a sandbox popup is not built into the game, a bare stand-in
/// of the same type takes its place so that the flow around it can still be played.
/// </summary>
internal static class SandboxGame
{
    /// <summary>A game whose remote configuration sets the daily sandbox energy and ad fill, and changes the game or heroes economy.</summary>
    public static FlowGame Create(int? energy = null, Action<JObject>? gameEconomy = null, int adsFillRate = 100, Action<JObject>? heroesEconomy = null)
    {
        var game = new FlowGame();
        var config = new JObject();
        if (energy != null)
        {
            config["Simulation_energy"] = energy.Value;
        }

        if (adsFillRate != 100)
        {
            config["Ads_fill_rate"] = adsFillRate;
        }

        foreach (var (name, change) in new[] { ("GameEconomy", gameEconomy), ("HeroesEconomy", heroesEconomy) })
        {
            if (change != null)
            {
                var document = JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Economy", name + ".json")));
                change(document);
                config[name] = document.ToString(Newtonsoft.Json.Formatting.None);
            }
        }

        File.WriteAllText(Path.Combine(game.DataDirectory, RemoteConfigReader.OverrideFileName), config.ToString());
        return game;
    }

    /// <summary>Sets a constant of the game economy document.</summary>
    public static void SetConstant(JObject document, string id, string value)
    {
        foreach (var constant in (JArray)document["Constants"]!)
        {
            if ((string?)constant["id"] == id)
            {
                constant["value"] = value;
                return;
            }
        }

        ((JArray)document["Constants"]!).Add(new JObject { ["id"] = id, ["value"] = value });
    }

    public static SimulationStage Sandbox(this FlowGame game) => game.Stages.Stages.OfType<SimulationStage>().Single();

    public static object? SandboxSubStage(this FlowGame game) => game.Sandbox().SubStageController?.Stage?.StageId;

    public static SimulationPreparationSubStage Preparation(this FlowGame game) =>
        (SimulationPreparationSubStage)game.Sandbox().SubStageController!.Stages[SimulationSubStageName.SimulationPrepare];

    public static SimulationResultSubStage Result(this FlowGame game) =>
        (SimulationResultSubStage)game.Sandbox().SubStageController!.Stages[SimulationSubStageName.SimulationResult];

    /// <summary>From the campaign screen: puts stand-ins for missing sandbox popups, taps the sandbox button and waits for the editor.</summary>
    public static FlowGame OpenSandbox(this FlowGame game)
    {
        StandIns.Register();
        game.Click("SandboxButton");
        Assert.True(game.StepUntil(() => Get.ViewVars.CurrentStage.Value == StageName.Simulation
            && game.SandboxSubStage() is SimulationSubStageName.SimulationPrepare, 900), "The sandbox's team editor never showed.");
        game.Step(2);
        return game;
    }

    /// <summary>Publishes the start request and runs until the fight runs.</summary>
    public static void StartFight(this FlowGame game)
    {
        ViewEventBus.Publish(new EventRequestStartSimulationFight());
        Assert.True(game.StepUntil(() => game.SandboxSubStage() is SimulationSubStageName.SimulationFight, 60), "The fight did not start.");
    }

    /// <summary>The continue of the winner popup: the stand-in's, or the real popup's ad button or close handling.</summary>
    public static void ContinueFromWinner(this FlowGame game, bool takeExtra)
    {
        var popup = game.Popups.GetPopupByType<ISimulationWinPopup>(PopupType.SimulationWinPopup);
        Assert.NotNull(popup);
        if (popup is StandInWinPopup standIn)
        {
            standIn.Continue(takeExtra);
            return;
        }

        if (takeExtra)
        {
            game.Click("SimulationAdsButton");
            return;
        }

        ((AbstractPopupBase)popup).HandleCloseButton();
    }

    /// <summary>Runs through a rewarded ad to its end and closes it.</summary>
    public static void WatchAd(this FlowGame game)
    {
        Assert.True(game.StepUntil(() => IsActive(game, "AdCloseButton"), 120), "The ad did not show.");
        game.Step(60 * 6);
        game.Click("AdCloseButton");
        game.Step(3);
    }

    public static bool IsActive(FlowGame game, string name) =>
        game.Host.Scenes.FindObjectsOfType<RectTransform>().Any(r => r.SceneObject.Name == name && r.SceneObject.ActiveInHierarchy);

    public static long Soft => ServiceLocator.Get<CurrencySystem>()!.GetCurrency(CurrencyType.Soft);

    /// <summary>The world position of a ball's view.</summary>
    public static Vector3 PositionOf<TOrigin, TView>(BallCharacter<TOrigin, TView> ball)
        where TOrigin : CharacterViewOrigin
        where TView : GenericCharacterView<TOrigin> => ball.CurrentView!.WorldPosition;

    /// <summary>Stand-ins for the sandbox popups the game does not build yet.</summary>
    public static class StandIns
    {
        public static void Register()
        {
            var templates = Runtime.Templates;
            Put(templates, PopupType.SimulationHud, () => PopupTemplate.Build<StandInHud>(PopupType.SimulationHud, new Vector2(10, 10), null, false, false).Popup.SceneObject);
            Put(templates, PopupType.SimulationEditPopup, () => PopupTemplate.Build<StandInEditPopup>(PopupType.SimulationEditPopup, new Vector2(600, 600), "Edit").Popup.SceneObject);
            Put(templates, PopupType.SimulationWinPopup, () => PopupTemplate.Build<StandInWinPopup>(PopupType.SimulationWinPopup, new Vector2(600, 600), "Winner").Popup.SceneObject);
        }

        private static void Put(TemplateRegistry templates, PopupType type, Func<SceneObject> build)
        {
            if (!templates.Exists(PopupManager.PathOf(type)))
            {
                UiTemplates.RegisterPopup(templates, type, build);
            }
        }
    }
}

/// <summary>The sandbox HUD's stand-in: it records what the preparation shows on it.</summary>
public sealed class StandInHud : AbstractPopupBase, ISimulationHud
{
    public override PopupType Type => PopupType.SimulationHud;

    public override bool IsLockInput => false;

    public override bool IsBackButtonAvailable => false;

    public List<(List<CharacterViewOrigin> Origins, Component? Selected)> Calls { get; } = new();

    public void AddCharacterToHud(IReadOnlyList<CharacterViewOrigin> origins, Component? selectedView) =>
        Calls.Add((origins.ToList(), selectedView));
}

public sealed class StandInEditPopup : AbstractPopupBase
{
    public override PopupType Type => PopupType.SimulationEditPopup;

    public SimulationEditPopupArgs? Args { get; private set; }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        Args = args as SimulationEditPopupArgs;
    }
}

public sealed class StandInWinPopup : AbstractPopupBase, ISimulationWinPopup
{
    public event Action<bool>? ContinueClicked;

    public override PopupType Type => PopupType.SimulationWinPopup;

    public SimulationWinPopupArgs? Args { get; private set; }

    public void Continue(bool takeExtra)
    {
        Hide();
        ContinueClicked?.Invoke(takeExtra);
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        Args = args as SimulationWinPopupArgs;
    }
}
