using Rondo.Engine;
using Rondo.Flow;
using Rondo.UI;

namespace Rondo.Meta;

/// <summary>The talents' full screen, beneath the other popups. The talent cards arrive with it; for now it is its frame.</summary>
public sealed class TalentsScreen : AbstractPopupBase
{
    public const string TemplatePath = "Popups/TalentsScreen";

    public override PopupType Type => PopupType.TalentsScreen;

    public override bool IsBackButtonAvailable => false;

    public override bool IsCustomSiblingIndex => true;

    public override int CustomSiblingIndex => 0;

    public static SceneObject Build() =>
        MetaScreenFrame.Build<TalentsScreen>("TalentsScreen", MetaHudScreenType.Talents, "Talents will make every run a little stronger.").SceneObject;
}
