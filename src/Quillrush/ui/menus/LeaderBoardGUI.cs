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
    public Button? ratingsTabButton;
    public SceneObject? storyPage;
    public SceneObject? weeklyPage;
    public SceneObject? ratingsPage;
    public LeaderBoardNakamaUI? weeklyBoardUi;
    public LeaderBoardNakamaUI? ratingsBoardUi;

    public bool IsWeeklyShown => weeklyPage?.ActiveSelf == true;

    public bool IsRatingsShown => ratingsPage?.ActiveSelf == true;

    /// <summary>The tabs appear only when the game server is there to hold the weekly board.</summary>
    public void ShowTabs(bool show)
    {
        storyTabButton?.SceneObject.SetActive(show);
        weeklyTabButton?.SceneObject.SetActive(show);
        ratingsTabButton?.SceneObject.SetActive(show);
    }

    public void ShowWeekly(bool weekly) => ShowTab(weekly ? weeklyTabButton : storyTabButton);

    /// <summary>Shows the page of the tab pressed (a board of the server read afresh) and marks its tab.</summary>
    public void ShowTab(Button? tab)
    {
        var pages = new (Button? Tab, SceneObject? Page, LeaderBoardNakamaUI? Board)[]
        {
            (storyTabButton, storyPage, null), (weeklyTabButton, weeklyPage, weeklyBoardUi), (ratingsTabButton, ratingsPage, ratingsBoardUi),
        };
        foreach (var (button, page, board) in pages)
        {
            var selected = button == tab;
            page?.SetActive(selected);
            Highlight(button, selected);
            if (selected && board != null)
            {
                _ = board.Refresh();
            }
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
