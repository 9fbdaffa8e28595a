/*
 * Shows one stop on the story map and passes taps on it to the map. Setup fills the marker and
 * digits, while SetLocked and SetActiveGameMapIcon switch the badge and the bobbing independently.
 * Update animates the marker from the isActivated flag, and missing parts are skipped.
 */
using Quillrush.Engine.Graphics;
using Quillrush.Engine.Input;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;

namespace Quillrush.Story;

/// <summary>One game's stop on the map: its marker, its number in digit images, and a lock while it cannot be played.</summary>
public sealed class GameMapIcon : Component, IPointerClickHandler
{
    public const float BobPixels = 5f;

    public Image? mapMarker;
    public Image? numberLeft;
    public Image? numberRight;
    public SceneObject? lockBadge;
    public bool isActivated;

    public MiniMap? map;
    public int index;

    public Sprite? MarkerSprite => mapMarker?.Sprite;

    /// <summary>
    /// The left sprite carries the units and the right one the tens: 12 arrives as 2 and 1, while 7
    /// arrives as 7 and null.
    /// </summary>
    public void Setup(bool isVisited, Sprite markerSprite, Sprite? leftNumberSprite, Sprite? rightNumberSprite)
    {
        if (mapMarker != null)
        {
            mapMarker.Sprite = markerSprite;
        }

        SetDigit(numberLeft, leftNumberSprite);
        SetDigit(numberRight, rightNumberSprite);
        if (numberLeft != null && numberRight != null)
        {
            // Units sit alone in the middle; with tens beside them the pair reads left to right.
            var twoDigits = rightNumberSprite != null;
            var x = twoDigits ? MapArt.DigitHeight * 0.32f : 0f;
            numberLeft.Rect.AnchoredPosition = new System.Numerics.Vector2(x, numberLeft.Rect.AnchoredPosition.Y);
            numberRight.Rect.AnchoredPosition = new System.Numerics.Vector2(-x, numberRight.Rect.AnchoredPosition.Y);
        }
    }

    public void SetActiveGameMapIcon(bool activate)
    {
        isActivated = activate;
        if (!activate && mapMarker != null)
        {
            // Update stops writing the offset once inactive, so without this reset the marker
            // would freeze mid-bob.
            mapMarker.Rect.LocalOffset = System.Numerics.Vector2.Zero;
        }
    }

    public void SetLocked(bool locked) => lockBadge?.SetActive(locked);

    public void OnPointerClick(PointerEventData eventData) => map?.MoveToGameAtIndex(index);

    protected override void Update()
    {
        if (isActivated && mapMarker != null)
        {
            // The sine swings the marker up to 5 pixels either way, repeating about every 1.26
            // units of ambient time (2π / 5).
            mapMarker.Rect.LocalOffset = new System.Numerics.Vector2(0, MathF.Sin(5 * Context.Ambient.Time) * BobPixels);
        }
    }

    private static void SetDigit(Image? image, Sprite? sprite)
    {
        if (image != null)
        {
            image.Sprite = sprite;
            // Reusing the icon for a two-digit number switches a hidden digit back on.
            image.Enabled = sprite != null;
        }
    }
}
