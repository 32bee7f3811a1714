/*
 * Connects the debug panel to whatever ITutorialCheats UiLinks currently finds. BuildTutorialRows
 * creates the controls and stores them on the popup, and MapTutorialButtons ties the buttons to
 * actions. Showing the panel runs FillTutorial, which reloads the module ids and the drop-down
 * together. Button actions pass through OnTutorial, which runs them, relabels the modules and
 * refreshes the status, so the panel shows the state after the action. The drop-down yields only
 * an index, so its options must stay in the same order as _tutorialModules.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;

namespace Rondo.UI;

/// <summary>
/// The debug panel's tutorial rows: what runs now, skip its step or finish its module, turn the starting of
/// modules off and on, and mark a chosen module completed.
/// </summary>
public sealed partial class CheatPopup
{
    /// <summary>The height the tutorial rows add to the panel.</summary>
    public const float TutorialRowsHeight = 3 * 128f;

    /// <summary>
    /// Module ids in drop-down order: entry i is the plain id behind option i, whose text may carry
    /// the " (done)" mark and so can't serve as an id.
    /// </summary>
    private readonly List<string> _tutorialModules = new();

    public Text? TutorialStatusText { get; set; }

    public Button? TutorialSkippingButton { get; set; }

    public Button? SkipTutorialStepButton { get; set; }

    public Button? AutoCompleteTutorialButton { get; set; }

    public Dropdown? TutorialModuleDropdown { get; set; }

    public Button? CompleteTutorialModuleButton { get; set; }

    public IReadOnlyList<string> TutorialModules => _tutorialModules;

    /// <summary>
    /// Looked up again on each read, so the panel holds no reference to a tutorial that has gone;
    /// callers keep the result in a local and handle null.
    /// </summary>
    private static ITutorialCheats? TutorialCheats => UiLinks.Find<ITutorialCheats>();

    /// <summary>The status line: the running module and step, whether the start module is done, whether modules may start.</summary>
    public static string TutorialStatus(ITutorialCheats? cheats)
    {
        if (cheats == null)
        {
            return "Tutorial: not running";
        }

        // An empty module id means nothing is running. The step index counts from zero, so index 0
        // reads "step 1".
        string running = cheats.CurrentModuleId.Length > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0}, step {1}", cheats.CurrentModuleId, cheats.CurrentStepIndex + 1)
            : "idle";
        return string.Format(CultureInfo.InvariantCulture, "Tutorial: {0}\nStart {1}{2}", running,
            cheats.IsStartTutorialPassed ? "passed" : "not passed", cheats.IsTutorialSkipped ? ", skipping" : string.Empty);
    }

    /// <summary>A module's line in the list: its id, marked when it is completed.</summary>
    public static string ModuleLabel(ITutorialCheats cheats, string moduleId)
    {
        ArgumentNullException.ThrowIfNull(cheats);
        return cheats.IsTutorialModuleCompleted(moduleId) ? moduleId + " (done)" : moduleId;
    }

    private static Button Third(RectTransform line, string name, string label, int index)
    {
        var button = UIFactory.CreateButton(name, line, label, index == 2 ? UiPalette.PanelEdge : UiPalette.Lavender,
            index == 2 ? UiPalette.Text : UiPalette.DarkText, fontSize: 32);
        // The anchors span one third of the line, so index 1 covers 1/3 to 2/3. With the centred
        // pivot, the -16 takes 8 units off each side and leaves a gap between neighbours.
        button.RectTransform.SetPlacement(new Vector2(index / 3f, 0), new Vector2((index + 1) / 3f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-16, 0));
        return button;
    }

    private void MapTutorialButtons()
    {
        // The state is read at the moment of the click, inside the action, so each press asks for
        // the opposite of what holds then.
        MapButton(TutorialSkippingButton, () => OnTutorial(c => c.ToggleTutorialSkipping(!c.IsTutorialSkipped)));
        MapButton(SkipTutorialStepButton, () => OnTutorial(c => c.CheatSkipStep()));
        MapButton(AutoCompleteTutorialButton, () => OnTutorial(c => c.AutoCompleteCurrentModule()));
        MapButton(CompleteTutorialModuleButton, () =>
        {
            // A missing drop-down gives -1, which fails the range check below, as does any index
            // while the module list is empty.
            int index = TutorialModuleDropdown?.Value ?? -1;
            if (index >= 0 && index < _tutorialModules.Count)
            {
                string id = _tutorialModules[index];
                OnTutorial(c => c.CheatCompleteModule(id));
            }
        });
    }

    private void OnTutorial(Action<ITutorialCheats> action)
    {
        if (TutorialCheats is { } cheats)
        {
            action(cheats);
            if (TutorialModuleDropdown != null)
            {
                // Options are replaced in place instead of being cleared and refilled, so the
                // chosen index stays put. Stopping at the shorter of the two lists keeps both
                // indexers in range.
                for (int i = 0; i < _tutorialModules.Count && i < TutorialModuleDropdown.Options.Count; i++)
                {
                    TutorialModuleDropdown.Options[i] = new DropdownOption(ModuleLabel(cheats, _tutorialModules[i]));
                }

                TutorialModuleDropdown.RefreshShownValue();
            }
        }

        // Runs even when no tutorial was found, so the status line then changes to "not running".
        RefreshTutorialStatus();
    }

    private void FillTutorial()
    {
        var cheats = TutorialCheats;
        // Without a tutorial the earlier ids and options both stay as they were, so they still
        // match each other.
        if (cheats != null && TutorialModuleDropdown != null)
        {
            _tutorialModules.Clear();
            _tutorialModules.AddRange(cheats.ModuleIds);
            TutorialModuleDropdown.ClearOptions();
            TutorialModuleDropdown.AddOptions(_tutorialModules.Select(id => new DropdownOption(ModuleLabel(cheats, id))).ToList());
            TutorialModuleDropdown.SetValueWithoutNotify(0);
        }

        RefreshTutorialStatus();
    }

    private void RefreshTutorialStatus()
    {
        var cheats = TutorialCheats;
        if (TutorialStatusText != null)
        {
            TutorialStatusText.Value = TutorialStatus(cheats);
        }

        if (TutorialSkippingButton?.GetComponentInChildren<Text>() is { } label)
        {
            // The label names what the next press will do, not the current state: while skipping
            // is on it offers "Allow modules".
            label.Value = cheats?.IsTutorialSkipped == true ? "Allow modules" : "Skip modules";
        }
    }

    /// <summary>
    /// Adds three lines, each 110 high plus the column's spacing of 18, which makes the 3 * 128 of
    /// TutorialRowsHeight. Adding or removing a line here means changing that constant too, since
    /// BuildTemplate sizes the panel with it.
    /// </summary>
    private static void BuildTutorialRows(CheatPopup popup, RectTransform content)
    {
        var status = Line(content, "TutorialStatus");
        var text = UIFactory.CreateText("Status", status, "Tutorial", 34, UiPalette.Text, Alignment.MiddleLeft);
        text.RaycastTarget = false;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.RectTransform.Stretch(8, 8, 0, 0);
        popup.TutorialStatusText = text;

        var step = Line(content, "TutorialStep");
        popup.SkipTutorialStepButton = Third(step, "SkipTutorialStep", "Skip step", 0);
        popup.AutoCompleteTutorialButton = Third(step, "AutoCompleteTutorial", "Finish module", 1);
        popup.TutorialSkippingButton = Third(step, "TutorialSkipping", "Skip modules", 2);

        var module = Line(content, "TutorialModule");
        var dropdown = UIFactory.CreateDropdown("Module", module, UiPalette.Row, UiPalette.Text);
        dropdown.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(0.62f, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(-10, 0));
        dropdown.ListColor = UiPalette.PanelEdge;
        dropdown.ItemColor = UiPalette.Row;
        dropdown.SelectedItemColor = UiPalette.Lavender.WithAlpha(0.45f);
        popup.TutorialModuleDropdown = dropdown;
        popup.CompleteTutorialModuleButton = UIFactory.CreateButton("CompleteTutorialModule", module, "Mark done", UiPalette.Lavender, UiPalette.DarkText, fontSize: 36);
        popup.CompleteTutorialModuleButton.RectTransform.SetPlacement(new Vector2(0.62f, 0), new Vector2(1, 1), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(-10, 0));
    }
}
