using System.Numerics;
using Rondo.Engine;
using Rondo.UI;
using Rondo.Engine.UI;

namespace Rondo.Monetization;

/// <summary>The advertising banner: a strip along the bottom of the screen, above everything, kept across scenes.</summary>
public sealed class BannerView : Component
{
    /// <summary>The banner's height in reference pixels.</summary>
    public const float BannerHeight = BannerRoom.Height;

    public static BannerView Create()
    {
        var canvas = UIFactory.CreateCanvas("Banner", sortingOrder: 900);
        canvas.SceneObject.DontDestroyOnLoad();
        var view = canvas.SceneObject.AddComponent<BannerView>();
        var strip = UIFactory.CreateImage("Strip", canvas.RectTransform, Color.Hex("#F4F1EA"));
        strip.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, BannerHeight));
        var tag = UIFactory.CreateImage("Tag", strip.RectTransform, Color.Hex("#FFC145"), 10);
        tag.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(84, 52));
        UIFactory.CreateText("Ad", tag.RectTransform, "Ad", 34, UiPalette.DarkText, Alignment.MiddleCenter, bold: true).RectTransform.Stretch();
        var text = UIFactory.CreateText("Text", strip.RectTransform, "Your advert could be here", 40, Color.Hex("#3A4566"), Alignment.MiddleLeft, bold: true);
        text.RectTransform.Stretch(140, 24, 0, 0);
        return view;
    }

    // The screens lay themselves out above the strip exactly while it is on screen.
    protected override void OnEnable() => BannerRoom.SetShown(true);

    protected override void OnDisable() => BannerRoom.SetShown(false);
}
