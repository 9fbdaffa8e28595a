/*
 * Runs a level's map once its scene is wired. Init must come first: it stores the story, dresses
 * the icons and sends the marker on its opening travel. Later moves go through MoveToGameAtIndex,
 * directly or from GameWon, and share one travel coroutine guarded by isInMotion. Progress is read
 * from CommonData.storyLevels, which decides the locks and the active icon, while ranks come from
 * the story given to Init.
 */
using System.Collections;
using System.Globalization;
using Quillrush.Engine.Core;
using Quillrush.Engine.Graphics;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Model;
using R3;

namespace Quillrush.Story;

/// <summary>
/// A level's map: one icon per game along the road, beaten games with their rank, and the target marker on
/// the game in view, which travels from icon to icon. The map camera draws it into the main menu's view.
/// </summary>
public sealed class MiniMap : Component
{
    public const float InitialTravelSeconds = 1.5f;
    public const float TravelSeconds = 0.45f;

    public SceneObject? targetMarker;
    /// <summary>
    /// Position is meaning here: the icon at i stands for game i and shows the number i + 1.
    /// </summary>
    public GameMapIcon[] gameMapIcons = [];
    public GameMapIcon? currentGameMapIcon;
    public Sprite? gameMarkerUnvisitedSprite;
    public Sprite? gameMarketVisitedRank1Sprite;
    public Sprite? gameMarketVisitedRank2Sprite;
    public Sprite? gameMarketVisitedRank3Sprite;
    public Sprite[] greyNumbers = [];
    public Sprite[] activeNumbers = [];
    public CameraFollow? mapCamera;
    public UserLevelStory? levelStory;
    /// <summary>
    /// True from the first step of a travel until the step after the marker arrives;
    /// MoveToGameAtIndex refuses new moves meanwhile.
    /// </summary>
    public bool isInMotion;
    public bool isFinishedInit;
    public readonly ReactiveProperty<int> currentGameIndexRx = new(0);

    public bool IsInMotion => isInMotion;

    public IEnumerator Init(Level level, UserLevelStory story, RenderTargetView cameraRenderTexture)
    {
        if (mapCamera != null)
        {
            mapCamera.view = cameraRenderTexture;
            mapCamera.ComputeBounds();
        }

        if (GetComponent<MapDragPan>() is { } pan)
        {
            pan.view = cameraRenderTexture;
        }

        levelStory = story;
        if (gameMapIcons.Length == 0)
        {
            Logger.Error("NO GAME MAP ICONS!?");
            yield break;
        }

        if (gameMapIcons.Length != level.games.Count)
        {
            Logger.Error("MISMATCH INS GAME LENGTHS FROM LEVEL CONFIGURATION AND MINI MAP GAME ICONS -- CONTINUE TO SETUP UI FOR WHAT WE HAVE SO FAR");
        }

        var next = NextGameIndex();
        // Subscribers get the raw index, which is -1 without story levels, whereas the current
        // icon falls back to the first one.
        currentGameIndexRx.OnNext(next);
        currentGameMapIcon = next >= 0 && next < gameMapIcons.Length ? gameMapIcons[next] : gameMapIcons[0];
        var last = gameMapIcons[^1];
        // The opening travel starts at the last icon, so the marker has to stand there before the
        // first step.
        PlaceMarkerAt(last);

        for (var i = gameMapIcons.Length - 1; i >= 0; i--)
        {
            // Icons beyond the level's games have no game and are set up as unbeaten, so a length
            // mismatch does not stop the setup.
            var game = i < level.games.Count ? level.games[i] : null;
            var beaten = game != null && story.IsGameBeaten(game);
            var marker = beaten ? RankSprite(story.GetRankForGamePlayed(game!)) : gameMarkerUnvisitedSprite;
            var digits = beaten ? activeNumbers : greyNumbers;
            var (left, right) = DigitSprites(i + 1, digits);
            gameMapIcons[i].Setup(beaten, marker!, left, right);
            gameMapIcons[i].SetActiveGameMapIcon(i == next);
        }

        RefreshLocks();
        yield return MoveFromGameIconToGameIcon(last, currentGameMapIcon, InitialTravelSeconds, true);
    }

    /// <summary>-1 without a current icon; else its index (0 if it is not one of the icons).</summary>
    public int GetCurrentGameIconIndex()
    {
        if (currentGameMapIcon == null)
        {
            return -1;
        }

        var index = Array.IndexOf(gameMapIcons, currentGameMapIcon);
        return index < 0 ? 0 : index;
    }

    /// <summary>
    /// Returns false and changes nothing while the marker is travelling or when no icon has that
    /// index.
    /// </summary>
    public bool MoveToGameAtIndex(int index)
    {
        if (isInMotion || index < 0 || index >= gameMapIcons.Length)
        {
            return false;
        }

        currentGameMapIcon?.SetActiveGameMapIcon(false);
        StartRoutine(MoveTargetMarkerToGameIcon(gameMapIcons[index]));
        // The index is published at departure, but currentGameMapIcon changes only on arrival, so
        // the two can disagree during the travel.
        currentGameIndexRx.OnNext(index);
        return true;
    }

    /// <summary>
    /// Redraws the won icon with its rank, then refreshes the locks before the marker leaves. The
    /// index checks are separate, so a win with no valid next game still updates its icon; the
    /// closing move is then refused and the marker stays.
    /// </summary>
    public void GameWon(int gameWonIndex, LevelGame gameWon, int nextGameIndex)
    {
        if (gameWonIndex >= 0 && gameWonIndex < gameMapIcons.Length && levelStory != null)
        {
            var icon = gameMapIcons[gameWonIndex];
            var (left, right) = DigitSprites(gameWonIndex + 1, activeNumbers);
            icon.Setup(true, RankSprite(levelStory.GetRankForGamePlayed(gameWon))!, left, right);
            icon.SetActiveGameMapIcon(false);
        }

        if (nextGameIndex >= 0 && nextGameIndex < gameMapIcons.Length)
        {
            gameMapIcons[nextGameIndex].SetActiveGameMapIcon(true);
        }

        RefreshLocks();
        MoveToGameAtIndex(nextGameIndex);
    }

    /// <summary>The units digit goes to the left image and the tens to the right one; a digit without an image leaves its place empty.</summary>
    public static (Sprite? Left, Sprite? Right) DigitSprites(int number, Sprite[] digits)
    {
        var text = number.ToString(CultureInfo.InvariantCulture);
        Sprite? left = null;
        Sprite? right = null;
        // Walks from the last character to the first: 12 puts the 2 in left, then the 1 in right,
        // while 7 fills left only and right stays null.
        for (var i = text.Length - 1; i >= 0; i--)
        {
            var digit = text[i] - '0';
            var sprite = digit < digits.Length ? digits[digit] : null;
            if (i == text.Length - 1)
            {
                left = sprite;
            }
            else
            {
                right = sprite;
            }
        }

        return (left, right);
    }

    private IEnumerator MoveTargetMarkerToGameIcon(GameMapIcon icon)
    {
        // Without a current icon the start equals the destination, so the marker stands on the
        // target for the whole duration.
        yield return MoveFromGameIconToGameIcon(currentGameMapIcon ?? icon, icon, TravelSeconds, false);
        currentGameMapIcon = icon;
        // The active icon follows story progress, not the marker, so it can differ from the icon
        // just reached. An index of -1 leaves none active.
        var next = NextGameIndex();
        for (var i = 0; i < gameMapIcons.Length; i++)
        {
            gameMapIcons[i].SetActiveGameMapIcon(i == next);
        }
    }

    private IEnumerator MoveFromGameIconToGameIcon(GameMapIcon start, GameMapIcon destination, float duration, bool isInit)
    {
        isInMotion = true;
        if (isInit)
        {
            isFinishedInit = false;
        }

        mapCamera?.FollowTarget();
        var from = MarkerCentre(start);
        var to = MarkerCentre(destination);
        var t = 0f;
        while (true)
        {
            // Tested before advancing, so the final position is shown for a frame before the
            // motion ends. With 0.45 s and 0.1 s frames, t runs 0.22, 0.44, 0.67, 0.89, 1.11; the
            // last is clamped to 1, and the next step finishes.
            if (t > 1f)
            {
                isInMotion = false;
                if (isInit)
                {
                    isFinishedInit = true;
                }

                yield break;
            }

            t += Context.Clock.DeltaTime / duration;
            PlaceMarker(System.Numerics.Vector2.Lerp(from, to, Math.Clamp(t, 0f, 1f)));
            yield return null;
        }
    }

    private void PlaceMarkerAt(GameMapIcon icon) => PlaceMarker(MarkerCentre(icon));

    private void PlaceMarker(System.Numerics.Vector2 point)
    {
        if (targetMarker != null)
        {
            targetMarker.Rect.AnchoredPosition = point;
        }
    }

    /// <summary>Where the icon sits on the map (its layout position, not the bob).</summary>
    private static System.Numerics.Vector2 MarkerCentre(GameMapIcon icon) => icon.Rect.AnchoredPosition;

    private void RefreshLocks()
    {
        var story = CommonData.storyLevels;
        for (var i = 0; i < gameMapIcons.Length; i++)
        {
            // Without story levels nothing is locked.
            gameMapIcons[i].SetLocked(story != null && !story.IsGamePlayableAtIndex(i));
        }
    }

    /// <summary>
    /// The fallback of -1 matches no icon in the comparisons with next.
    /// </summary>
    private int NextGameIndex() => CommonData.storyLevels?.GetNextStoryGameIndex() ?? -1;

    /// <summary>
    /// Ranks above 3 share the third sprite, and anything below 2, zero included, gets the first.
    /// </summary>
    private Sprite? RankSprite(int rank) => rank switch
    {
        >= 3 => gameMarketVisitedRank3Sprite,
        2 => gameMarketVisitedRank2Sprite,
        _ => gameMarketVisitedRank1Sprite,
    };
}
