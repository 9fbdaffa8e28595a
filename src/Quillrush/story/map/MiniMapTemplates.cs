/*
 * Prepares a level's map in two steps: LoadAsync turns an address into pictures, and Build wires
 * those pictures into a scene with icons, marker, camera and drag handling. The result is not
 * ready to play, because the camera view, ranks, numbers and locks arrive with MiniMap.Init.
 * Callers of LoadAsync receive an unknown address as a failed task, not a direct throw, and
 * LogLoadFailure turns such a task into a log line.
 */
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;

namespace Quillrush.Story;

/// <summary>
/// The map templates by address ("MiniMap_meadows", …). A map is a little scene of its own, drawn by the
/// main menu's map view; its pictures are drawn on a worker thread, the scene is built on the main thread.
/// </summary>
public static class MiniMapTemplates
{
    private static readonly Vector2 TopLeft = Vector2.Zero;

    /// <summary>Draws the map's pictures; fails for an address that names no map.</summary>
    public static Task<MapArt> LoadAsync(string address, int games)
    {
        var theme = MapTheme.ForAddress(address);
        if (theme == null)
        {
            // The inner exception carries the address, which LogLoadFailure appends to the outer
            // message.
            return Task.FromException<MapArt>(new InvalidOperationException($"no map template at address '{address}'",
                new KeyNotFoundException(address)));
        }

        return Task.Run(() => MapArt.For(theme, games));
    }

    /// <summary>The map scene: ground and road, one icon per game, and the target marker with the map camera.</summary>
    public static MiniMap Build(EngineContext context, MapArt art)
    {
        var scene = new Scene(context);
        var root = new SceneObject("MiniMap", scene);
        // The root has the layout's size and a top-left origin, so stop coordinates serve
        // unchanged as positions of its children.
        root.Rect.Place(TopLeft, Vector2.Zero, art.Layout.Size, TopLeft);
        var ground = root.AddComponent<Image>();
        ground.Sprite = art.Ground;
        var pan = root.AddComponent<MapDragPan>();

        var map = root.AddComponent<MiniMap>();
        map.gameMarkerUnvisitedSprite = art.Unvisited;
        // Ranks runs from lowest to highest and must hold at least three sprites.
        map.gameMarketVisitedRank1Sprite = art.Ranks[0];
        map.gameMarketVisitedRank2Sprite = art.Ranks[1];
        map.gameMarketVisitedRank3Sprite = art.Ranks[2];
        map.greyNumbers = art.GreyDigits;
        map.activeNumbers = art.ActiveDigits;
        // Keeps the order of the stops, because MiniMap treats an icon's position in the array as
        // its game index.
        map.gameMapIcons = [.. art.Layout.Stops.Select((stop, i) => Icon(root, map, i, stop))];

        var marker = new SceneObject("TargetMarker", root);
        // Stands on the last stop, where Init begins the opening travel. Its size is zero, so its
        // position is a bare point for the pin to hang from.
        marker.Rect.Place(TopLeft, art.Layout.Stops[^1], Vector2.Zero, new Vector2(0.5f, 0.5f));
        var pin = new SceneObject("Pin", marker);
        // The pivot is the pin's bottom middle, and y grows downwards. An icon reaches 0.5 of
        // MarkerSize above its centre, so an offset of 0.55 leaves a small gap between icon and
        // pin.
        pin.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -MapArt.MarkerSize * 0.55f), new Vector2(MapArt.PinSize, MapArt.PinSize), new Vector2(0.5f, 1f));
        var pinImage = pin.AddComponent<Image>();
        pinImage.Sprite = art.Pin;
        // Keeps the pin from catching pointer input in place of what lies beneath it.
        pinImage.RaycastTarget = false;
        map.targetMarker = marker;

        var follow = new SceneObject("MapCamera", root).AddComponent<CameraFollow>();
        follow.target = marker;
        follow.mapsTransform = root;
        follow.mapSprites = [ground];
        map.mapCamera = follow;
        // Dragging needs both this and pan.view, which Init supplies; until then OnDrag returns
        // early.
        pan.follow = follow;
        return map;
    }

    private static GameMapIcon Icon(SceneObject root, MiniMap map, int index, Vector2 stop)
    {
        var holder = new SceneObject($"GameMapIcon{index + 1}", root);
        holder.Rect.Place(TopLeft, stop, new Vector2(MapArt.MarkerSize), new Vector2(0.5f, 0.5f));
        var icon = holder.AddComponent<GameMapIcon>();
        icon.map = map;
        icon.index = index;

        var marker = new SceneObject("MapMarker", holder);
        marker.Rect.Stretch();
        icon.mapMarker = marker.AddComponent<Image>();

        var digitSize = new Vector2(MapArt.DigitHeight * 0.72f, MapArt.DigitHeight);
        var centre = new Vector2(0, MapArt.MarkerSize * 0.06f);
        icon.numberRight = Digit(marker, "NumberRight", centre, digitSize);
        icon.numberLeft = Digit(marker, "NumberLeft", centre, digitSize);

        var badge = new SceneObject("Lock", holder);
        // Centred 6 left of and 8 above the icon's bottom-right corner. Half of 26 is 13, so the
        // badge sticks out 7 to the right and 5 below.
        badge.Rect.Place(new Vector2(1, 1), new Vector2(-6, -8), new Vector2(26, 26), new Vector2(0.5f, 0.5f));
        var disc = badge.AddComponent<Image>();
        disc.Sprite = GeneratedSprites.Get(SpriteNames.Circle);
        disc.Color = new Microsoft.Xna.Framework.Color(43, 45, 66);
        disc.RaycastTarget = false;
        var glyph = new SceneObject("Icon", badge);
        // Insets of 4 on each side leave 18 by 18 of the 26 by 26 disc for the glyph.
        glyph.Rect.Stretch(4, 4, 4, 4);
        var lockImage = glyph.AddComponent<Image>();
        lockImage.Sprite = GeneratedSprites.Get(SpriteNames.IconLock);
        lockImage.PreserveAspect = true;
        lockImage.RaycastTarget = false;
        icon.lockBadge = badge;
        return icon;
    }

    private static Image Digit(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var holder = new SceneObject(name, parent);
        holder.Rect.Place(new Vector2(0.5f, 0.5f), position, size);
        var image = holder.AddComponent<Image>();
        image.RaycastTarget = false;
        // Starts hidden because it has no sprite yet; the number is chosen in MiniMap.Init.
        image.Enabled = false;
        return image;
    }

    /// <summary>Logs a failed load the way the main menu reports it.</summary>
    public static void LogLoadFailure(Task task)
    {
        // Exception wraps the real error in an AggregateException, hence InnerException. It is
        // null for a task that succeeded or was cancelled, and then nothing is logged.
        var error = task.Exception?.InnerException;
        if (error?.InnerException != null)
        {
            Logger.Error("MiniMapDidLoad taskexeption: " + error.Message + " " + error.InnerException.Message);
        }
        else if (error != null)
        {
            Logger.Error("MiniMapDidLoad taskexeption: " + error.Message);
        }
    }
}
