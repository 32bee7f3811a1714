/*
 * Asks the player to confirm a simulated purchase and reports the choice through a callback. Ask
 * builds the canvas when there is none or it was destroyed, cancels a request still open, then
 * fills and shows the sheet. Both buttons end in Answer, which hides the sheet and hands true or
 * false to the pending callback. At most one request is held at a time.
 */
using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Platform;
using Rondo.UI;

namespace Rondo.Monetization;

/// <summary>
/// The simulated store's confirm sheet, drawn by the game above everything (the banner included): the product, its
/// price, Buy and Cancel. It blocks every tap beneath it while it shows. Made on first use and kept across scenes.
/// </summary>
public sealed class StorePurchaseDialog : IStorePurchasePrompt
{
    /// <summary>
    /// Object names given to the two buttons in Build; public, so other code can refer to them
    /// without repeating the strings.
    /// </summary>
    public const string BuyButtonName = "StoreBuy";
    public const string CancelButtonName = "StoreCancel";

    /// <summary>
    /// Build sets the canvas and all widgets together, so a live canvas means the widgets below
    /// exist too.
    /// </summary>
    private Canvas? _canvas;
    private Image? _icon;
    private Text? _title;
    private Text? _price;
    private Button? _buy;
    private Button? _cancel;
    /// <summary>
    /// The callback of the open request, null while none waits. Answer clears it, so each request
    /// is answered at most once.
    /// </summary>
    private Action<bool>? _answer;

    /// <summary>The sheet is showing and waits for the player.</summary>
    public bool IsShowing => _canvas != null && !_canvas.IsDestroyed && _canvas.SceneObject.ActiveSelf;

    public void Ask(StoreProduct product, Action<bool> answer)
    {
        ArgumentNullException.ThrowIfNull(product);
        ArgumentNullException.ThrowIfNull(answer);
        // A destroyed canvas takes its widgets with it, so the whole sheet is built again, not
        // just shown.
        if (_canvas == null || _canvas.IsDestroyed)
        {
            Build();
        }

        // A sheet still open for another product is cancelled first.
        Answer(false);
        // Must follow the cancel above: stored earlier, the new callback would itself receive
        // false and be cleared.
        _answer = answer;
        _title!.Value = product.LocalizedTitle;
        _price!.Value = SimulatedStore.FormatPrice(product.LocalizedPrice);
        // Set on each request, with the gem as fallback when the settings asset or the product's
        // icon is missing, so the previous product's icon can't remain.
        _icon!.Sprite = Rondo.Persistence.Settings.SettingsScriptableObject<Rondo.Persistence.Settings.IconsSettings>.Asset?.GetShopIcon(product.Id) ?? UiSprites.Gem;
        _canvas!.SceneObject.SetActive(true);
    }

    private void Answer(bool bought)
    {
        // The callback is taken out and the sheet hidden before the callback runs. Code that it
        // calls may therefore open a new request without this method clearing or hiding that one
        // afterwards.
        var answer = _answer;
        _answer = null;
        if (_canvas != null && !_canvas.IsDestroyed)
        {
            _canvas.SceneObject.SetActive(false);
        }

        // Null on the first Ask or after an earlier answer; then only the hiding has an effect.
        answer?.Invoke(bought);
    }

    private void Build()
    {
        _canvas = UIFactory.CreateCanvas("StorePurchaseDialog", sortingOrder: 950);
        _canvas.SceneObject.DontDestroyOnLoad();
        _canvas.SceneObject.Layer = UiLayers.UI;
        var root = _canvas.RectTransform;
        // Created before the sheet and stretched over the canvas. No listener is attached to it,
        // so a tap beside the sheet answers nothing.
        var dim = UIFactory.CreateImage("StoreDim", root, new Color(0.02f, 0.03f, 0.08f, 0.72f));
        dim.RectTransform.Stretch();

        // A plain light sheet rising from the bottom, the way a store's own sheet looks beside the game's navy panels.
        var sheet = UIFactory.CreateImage("StoreSheet", root, Color.Hex("#F5F6FA"), 44);
        sheet.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(0, 760));
        var shadow = sheet.SceneObject.AddComponent<Shadow>();
        shadow.Offset = new Vector2(0, 10);
        shadow.Softness = 40;
        shadow.EffectColor = new Color(0, 0, 0, 0.5f);
        var s = sheet.RectTransform;

        var store = UIFactory.CreateText("StoreName", s, "Rondo Store", 40, Color.Hex("#5B6478"), Alignment.MiddleLeft, bold: true);
        store.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(-120, 60));
        var line = UIFactory.CreateImage("Line", s, Color.Hex("#DADDE6"));
        line.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -112), new Vector2(-120, 4));

        var icon = UIFactory.CreateImage("Icon", s, Color.Hex("#1B2850"), 30);
        icon.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(60, -150), new Vector2(150, 150));
        _icon = UIFactory.CreateSprite("Glyph", icon.RectTransform, UiSprites.Gem);
        _icon.PreserveAspect = true;
        _icon.RectTransform.Stretch(14, 14, 14, 14);

        _title = UIFactory.CreateText("StoreProductTitle", s, string.Empty, 54, Color.Hex("#1C2233"), Alignment.MiddleLeft, bold: true);
        // The title starts at 240, which leaves 30 after the icon (60 + 150 = 210). Its width is
        // the sheet's less 300, so it ends 60 before the right edge.
        _title.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(240, -150), new Vector2(-300, 80));
        var sub = UIFactory.CreateText("StoreProductNote", s, "In-app purchase · Rondo", 36, Color.Hex("#6A7286"), Alignment.MiddleLeft);
        sub.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(240, -230), new Vector2(-300, 60));
        _price = UIFactory.CreateText("StorePrice", s, string.Empty, 64, Color.Hex("#1C2233"), Alignment.MiddleRight, bold: true);
        _price.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-60, -330), new Vector2(-120, 90));
        var total = UIFactory.CreateText("StoreTotal", s, "Total", 44, Color.Hex("#5B6478"), Alignment.MiddleLeft);
        total.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(60, -330), new Vector2(300, 90));

        _buy = UIFactory.CreateButton(BuyButtonName, s, "Buy", Color.Hex("#2F7BF6"), Color.White, 54, 40);
        // Buttons are placed from the bottom edge: Cancel covers 40 to 160 and Buy 190 to 320, a
        // gap of 30.
        _buy.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(-120, 130));
        _cancel = UIFactory.CreateButton(CancelButtonName, s, "Cancel", Color.Hex("#E6E8EF"), Color.Hex("#2F3A52"), 48, 40);
        _cancel.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(-120, 120));
        // Listeners are added once per build and reach the callback through the field at tap time,
        // so the same buttons serve every later product.
        _buy.OnClick.AddListener(() => Answer(true));
        _cancel.OnClick.AddListener(() => Answer(false));
        // Starts hidden, so IsShowing stays false until Ask has filled the sheet.
        _canvas.SceneObject.SetActive(false);
    }
}
