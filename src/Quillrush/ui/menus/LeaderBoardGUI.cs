using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;

namespace Quillrush.UI;

/// <summary>Controller of the "LeaderBoardMenu" screen: the level's name, the board of one of its games, paging.</summary>
public sealed class LeaderBoardGUI : Component
{
    public Button? closeButton;
    public Button? nextBattleLeaderBoardButton;
    public Button? prevBattleLeaderBoardButton;
    public Text? mapTitleText;
    public LeaderBoardUI? leaderBoardUi;

    public void Init(string leaderBoardId, string battleTitle, string mapTitle)
    {
        if (mapTitleText != null)
        {
            mapTitleText.Value = mapTitle;
        }

        leaderBoardUi?.Init(leaderBoardId, battleTitle);
    }
}
