using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;

namespace Quillrush.UI;

/// <summary>A short notice over the top of the battle: a spell's name and what it does to the player; it fades by itself.</summary>
public sealed class SpellBanner : Component
{
    public const float ShownSeconds = 3.5f;

    public Text? titleText;
    public Text? detailText;
    public CanvasGroup? group;

    public string Title => titleText?.Value ?? string.Empty;

    public void Show(string title, string detail)
    {
        titleText?.Value = title;
        detailText?.Value = detail;
        SceneObject.SetActive(true);
        SceneObject.KillTweens();
        if (group != null)
        {
            group.Alpha = 1;
            group.FadeTo(0, 0.4f).SetDelay(ShownSeconds).OnComplete(() => SceneObject.SetActive(false));
        }

        SceneObject.PopIn();
    }
}
