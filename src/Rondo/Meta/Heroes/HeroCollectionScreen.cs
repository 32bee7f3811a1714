using Rondo.Engine;
using Rondo.Flow;
using Rondo.UI;

namespace Rondo.Meta;

/// <summary>The heroes' full screen, beneath the other popups. The deck and the roster arrive with it; for now it is its frame.</summary>
public sealed class HeroCollectionScreen : AbstractPopupBase
{
    public const string TemplatePath = "Popups/HeroCollectionScreen";

    public override PopupType Type => PopupType.HeroCollectionScreen;

    public override bool IsBackButtonAvailable => false;

    public override bool IsCustomSiblingIndex => true;

    public override int CustomSiblingIndex => 0;

    public static SceneObject Build() =>
        MetaScreenFrame.Build<HeroCollectionScreen>("HeroCollectionScreen", MetaHudScreenType.HeroCollection, "Your battle deck and every hero you unlock will wait here.").SceneObject;
}
