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

    /// <summary>The story boards and the weekly board, one page at a time, picked by the tabs.</summary>
    public Button? storyTabButton;
    public Button? weeklyTabButton;
    public SceneObject? storyPage;
    public SceneObject? weeklyPage;
    public LeaderBoardNakamaUI? weeklyBoardUi;

    public bool IsWeeklyShown => weeklyPage?.ActiveSelf == true;

    /// <summary>The tabs appear only when the game server is there to hold the weekly board.</summary>
    public void ShowTabs(bool show)
    {
        storyTabButton?.SceneObject.SetActive(show);
        weeklyTabButton?.SceneObject.SetActive(show);
    }

    public void ShowWeekly(bool weekly)
    {
        storyPage?.SetActive(!weekly);
        weeklyPage?.SetActive(weekly);
        Highlight(storyTabButton, !weekly);
        Highlight(weeklyTabButton, weekly);
        if (weekly)
        {
            _ = weeklyBoardUi?.Refresh();
        }
    }

    private static void Highlight(Button? tab, bool selected)
    {
        if (tab?.SceneObject.GetComponent<Image>() is { } face)
        {
            face.Color = selected ? Microsoft.Xna.Framework.Color.White : new Microsoft.Xna.Framework.Color(150, 154, 190);
        }
    }

    public void Init(string leaderBoardId, string battleTitle, string mapTitle)
    {
        if (mapTitleText != null)
        {
            mapTitleText.Value = mapTitle;
        }

        leaderBoardUi?.Init(leaderBoardId, battleTitle);
    }
}
