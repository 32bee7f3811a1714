using Rondo.Engine;
using Rondo.Flow;
using Rondo.UI;

namespace Rondo.Monetization;

/// <summary>The shop's full screen, beneath the other popups. Its rows arrive with the shop; for now it is its frame.</summary>
public sealed class ShopScreen : AbstractPopupBase
{
    public const string TemplatePath = "Popups/ShopScreen";

    public override PopupType Type => PopupType.ShopScreen;

    public override bool IsBackButtonAvailable => false;

    public override bool IsCustomSiblingIndex => true;

    public override int CustomSiblingIndex => 0;

    public static SceneObject Build() =>
        MetaScreenFrame.Build<ShopScreen>("ShopScreen", MetaHudScreenType.Shop, "Gems, coins and chests will be on sale here.").SceneObject;
}
