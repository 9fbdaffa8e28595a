using System.Collections;
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Routines;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;

namespace Quillrush.UI;

public sealed record TopMessageBarMessage(string Title, string Detail, string Icon);

/// <summary>
/// The notice banner at the top of the screen. Messages wait in a queue and are shown one after the other;
/// the queue is looked at once a second while it runs (the main menu runs it).
/// </summary>
public sealed class TopMessageBar : Component
{
    public const float SlideSeconds = 0.35f;
    public const float HoldSeconds = 2.4f;
    public const float ClipSeconds = SlideSeconds + HoldSeconds + SlideSeconds;

    public const string DefaultIcon = SpriteNames.IconTrophy;
    public const string ErrorIcon = SpriteNames.IconClose;

    /// <summary>Words of a title that tells of something gone wrong: such a notice gets the error mark, never the trophy.</summary>
    private static readonly string[] ErrorWords = ["error", "not ", "failed", "unavailable", "could not", "mismatch"];

    public Text? titleText;
    public Text? detailText;
    public Image? iconImage;

    /// <summary>The panel the clip slides in from above the screen and out again.</summary>
    public SceneObject? banner;

    private readonly Queue<TopMessageBarMessage> _queue = new();
    private readonly float _waitForSeconds = 1f;
    private bool _isMessageDisplaying;
    private Routine? _queueRoutine;
    private Tween? _clip;

    public bool IsMessageDisplaying => _isMessageDisplaying;

    public bool IsQueueRunning => _queueRoutine is { IsDone: false };

    public int Waiting => _queue.Count;

    /// <summary>The notices waiting their turn, oldest first.</summary>
    public IReadOnlyCollection<TopMessageBarMessage> Queued => _queue;

    public string Title => titleText?.Value ?? string.Empty;

    public string Detail => detailText?.Value ?? string.Empty;

    public string Icon { get; private set; } = DefaultIcon;

    /// <summary>
    /// Queues a notice; its icon says what kind of news it is: the one given, else the error mark for a title that
    /// tells of a failure, else a trophy for good news.
    /// </summary>
    public void DisplayMessage(string title, string detail, string icon = DefaultIcon) =>
        _queue.Enqueue(new TopMessageBarMessage(title, detail, icon == DefaultIcon ? IconFor(title) : icon));

    public static string IconFor(string title) =>
        ErrorWords.Any(word => title.Contains(word, StringComparison.OrdinalIgnoreCase)) ? ErrorIcon : DefaultIcon;

    public void StartMessageQueue()
    {
        if (!IsQueueRunning)
        {
            _queueRoutine = StartRoutine(QueueRoutine());
        }
    }

    public void StopMessageQueue()
    {
        _queueRoutine = null;
        StopAllRoutines();
    }

    public void MessageDidDisappear()
    {
        _isMessageDisplaying = false;
        SetTexts(string.Empty, string.Empty);
    }

    private IEnumerator QueueRoutine()
    {
        // One wait for the bar's whole life: the queue is looked at every second on every screen.
        var wait = Wait.Seconds(_waitForSeconds);
        while (true)
        {
            if (!_isMessageDisplaying && _queue.Count > 0)
            {
                var message = _queue.Dequeue();
                SetTexts(message.Title, message.Detail);
                Icon = message.Icon;
                iconImage?.Sprite = GeneratedSprites.Get(message.Icon);
                PlayClip();
                _isMessageDisplaying = true;
            }

            yield return wait;
        }
    }

    /// <summary>
    /// The clip is a tween, not a routine of the bar: stopping the queue mid-banner must not leave the
    /// banner stuck on screen with the bar believing a message is still showing.
    /// </summary>
    private void PlayClip()
    {
        if (banner == null)
        {
            return;
        }

        _clip?.Kill();
        var hidden = new Vector2(0, -(banner.Rect.Size.Y + 20));
        banner.Rect.LocalOffset = hidden;
        banner.SetActive(true);
        _clip = new Sequence(() => banner.IsDestroyed)
            .Append(banner.MoveOffsetTo(Vector2.Zero, SlideSeconds).SetEase(Ease.OutBack))
            .AppendInterval(HoldSeconds)
            .Append(banner.MoveOffsetTo(hidden, SlideSeconds).SetEase(Ease.InQuad))
            .AppendCallback(() =>
            {
                banner.SetActive(false);
                MessageDidDisappear();
            });
        SceneObject.Scene.Tweens.Run(_clip);
    }

    private void SetTexts(string title, string detail)
    {
        if (titleText != null)
        {
            titleText.Value = title;
        }

        if (detailText != null)
        {
            detailText.Value = detail;
        }
    }
}
