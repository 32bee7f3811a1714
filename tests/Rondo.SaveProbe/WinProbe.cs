using System.Globalization;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Flow;
using Rondo.Persistence;
using Rondo.Vocabulary;

/// <summary>The level-end half of the probe: a won level 1 stopped after a chosen file write, and the start after it.</summary>
internal static class WinProbe
{
    /// <summary>
    /// "win N": starts level 1, prints "Soft S" once its snapshot is on disk, wins it, and after the N-th file write
    /// since the win is on disk prints "written" and waits to be killed (N = 0: at once). When the level is back in
    /// the menu with fewer writes it prints "done" and waits. "win-check": prints "Soft S", "Completed yes|no" and
    /// "Snapshot yes|no" of the progress as it loaded.
    /// </summary>
    public static int Run(EngineHost host, string mode, int writes)
    {
        var progress = ServiceLocator.Get<ProgressService>()!.ProgressData;
        long Soft() => progress.Currencies.TryGetValue(CurrencyType.Soft, out int soft) ? soft : 0;
        if (mode == "win-check")
        {
            Console.WriteLine("Soft " + Soft().ToString(CultureInfo.InvariantCulture));
            Console.WriteLine("Completed " + (progress.CompletedLevels.Contains(1) ? "yes" : "no"));
            Console.WriteLine("Snapshot " + (progress.CurrentLevelModel != null ? "yes" : "no"));
            return 0;
        }

        if (!Until(host, () => Get.ViewVars.CurrentStage.Value == StageName.Meta && Get.ViewVars.LevelOrigins.Count > 0))
        {
            Console.WriteLine("no menu");
            return 1;
        }

        // A player who has swiped before: the one-time swipe hint would hold the level until a swipe.
        progress.KeyValueData[Rondo.Battle.SkillsManager.BallSwipeTutorAnimKey] = "1";
        ViewEventBus.Publish(new EventRequestLoadLevel(Get.ViewVars.LevelOrigins.First(o => o.LevelId == 1)));

        // The first wave is cleared at once (every offered power-up takes its first card), so the running level's
        // snapshot is saved: the state a kill before the win leaves is a level that resumes.
        if (!Until(host, () =>
            {
                if (Get.ViewVars.CurrentStage.Value != StageName.Gameplay)
                {
                    return false;
                }

                var offer = Rondo.UI.PopupManager.Instance?.GetPopupByType<Rondo.Battle.PowerUpRewardPopup>(Rondo.UI.PopupType.PowerUpRewardPopup);
                if (offer is { IsShowed: true } && offer.Widgets.Count > 0)
                {
                    offer.Widgets[0].ClickButton?.Press();
                }

                var enemies = Get.LevelViewVars.EnemiesOnLevel;
                for (int i = enemies.Count - 1; i >= 0; i--)
                {
                    enemies[i].ForceDestroy();
                }

                return progress.CurrentLevelModel is { Wave: > 1 };
            }))
        {
            Console.WriteLine("no level: " + Get.ViewVars.CurrentStage.Value + ", sub-stage " + Get.LevelViewVars.CurrentSubStage.Value);
            return 1;
        }

        // The running level's snapshot is on disk: this is the state a kill before the win leaves.
        host.RunFrames(120);
        StorageUtils.WaitForPendingSaves(TimeSpan.FromSeconds(10));
        Console.WriteLine("Soft " + Soft().ToString(CultureInfo.InvariantCulture));

        long start = StorageUtils.WriteTicket;
        ViewEventBus.Publish(new EventCheatCompleteLevel());
        bool returned = false;
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            StorageUtils.WaitForPendingSaves(TimeSpan.FromSeconds(10));
            if (StorageUtils.WriteTicket - start >= writes)
            {
                Console.WriteLine("written");
                Thread.Sleep(Timeout.Infinite);
            }

            if (!returned && PopupManagerShowsWin())
            {
                returned = true;
                ViewEventBus.Publish(new EventRequestReturnToMenu(ReturnToMenuReason.LevelCompleted, Get.LevelViewVars.CurrentLevelOrigin, FeatureContentType.None));
            }

            if (returned && Get.ViewVars.CurrentStage.Value == StageName.Meta && frame > 600)
            {
                break;
            }

            host.RunFrames(1);
        }

        StorageUtils.WaitForPendingSaves(TimeSpan.FromSeconds(10));
        Console.WriteLine("done " + (StorageUtils.WriteTicket - start).ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }

    private static bool PopupManagerShowsWin() => Rondo.UI.PopupManager.Instance?.IsPopupShowed(Rondo.UI.PopupType.LevelWinPopup) == true;

    private static bool Until(EngineHost host, Func<bool> condition)
    {
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            if (condition())
            {
                return true;
            }

            host.RunFrames(1);
        }

        return condition();
    }
}
