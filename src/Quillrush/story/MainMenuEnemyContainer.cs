using System.Numerics;
using Quillrush.Engine.Graphics.Generation.Figures;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Time;
using Quillrush.Engine.UI;

namespace Quillrush.Story;

/// <summary>The enemy standing on the main menu: a generated figure with a gentle idle bob, facing the map.</summary>
public sealed class MainMenuEnemyContainer : Component
{
    public const int LevelEnemyAvatarId = 1002;
    public const int HeroAvatarId = 1001;

    public SceneObject? shadow;
    public SceneObject? container;
    public SceneObject? figure;
    public int avatarId = -1;
    public bool shouldShow = true;

    /// <summary>The avatar of the level shown (what 1002 stands for).</summary>
    public int LevelEnemyAvatar { get; set; } = -1;

    public void SetupAvatarId(int id)
    {
        shadow?.SetActive(false);
        if (id < 0)
        {
            return;
        }

        avatarId = id switch
        {
            LevelEnemyAvatarId => LevelEnemyAvatar,
            HeroAvatarId => CommonData.currentUser?.data?.avatarId ?? -1,
            _ => id,
        };
        AvatarLoaded(avatarId, PlaceholderAvatars.Get(avatarId));
    }

    public void AvatarLoaded(int loadedId, FigureSprites sprites)
    {
        if (loadedId != avatarId || container == null)
        {
            return;
        }

        SceneObject.Destroy(figure);
        figure = new SceneObject("Figure", container);
        figure.Rect.Stretch();

        // Figures face right; the enemy faces the hero's side, so it is drawn mirrored.
        Layer(figure, "Body", sprites.Body);
        var head = Layer(figure, "Head", sprites.Head);
        var idle = figure.AddComponent<FigureIdle>();
        idle.head = head;
        idle.headSprite = sprites.Head;
        idle.blinkSprite = sprites.HeadBlink;
        ShowAvatar(shouldShow);
    }

    public void ShowAvatar(bool show)
    {
        shouldShow = show;
        figure?.SetActive(show);
        shadow?.SetActive(show && figure != null);
    }

    private static Image Layer(SceneObject parent, string name, Engine.Graphics.Sprite sprite)
    {
        var holder = new SceneObject(name, parent);
        holder.Rect.Stretch();
        var image = holder.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }
}

/// <summary>Breathing and blinking: the head bobs a little more than the body, and blinks now and then.</summary>
public sealed class FigureIdle : Component
{
    private const float BlinkEvery = 3.2f;
    private const float BlinkSeconds = 0.14f;

    public Image? head;
    public Engine.Graphics.Sprite? headSprite;
    public Engine.Graphics.Sprite? blinkSprite;

    protected override void Update()
    {
        var t = GameClock.Current.Time;
        var breath = MathF.Sin(t * 2.2f);
        SceneObject.Rect.LocalOffset = new Vector2(0, breath * 1.5f);
        if (head != null)
        {
            head.Rect.LocalOffset = new Vector2(0, breath * 2.5f);
            head.Sprite = t % BlinkEvery < BlinkSeconds ? blinkSprite : headSprite;
        }
    }
}
