using Rondo.Engine;
using Rondo.Flow;
using Rondo.UI;

namespace Rondo.Modes;

/// <summary>The rescue levels' screen. The two rescue lines arrive with the side modes; for now it is its frame.</summary>
public sealed class DungeonScreen : AbstractPopupBase
{
    public const string TemplatePath = "Popups/DungeonScreen";

    public override PopupType Type => PopupType.DungeonScreen;

    public override bool IsBackButtonAvailable => false;

    public static SceneObject Build() =>
        MetaScreenFrame.Build<DungeonScreen>("DungeonScreen", MetaHudScreenType.Dungeon, "Rescue the prisoners and dodge the spikes in daily challenges.").SceneObject;
}
