using System.Numerics;
using System.Text;
using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Scene;
using Quillrush.Model;
using Quillrush.UI;
using Quillrush.UI.Events;

namespace Quillrush.State;

/// <summary>
/// A screen or step of the game's flow. The root state is a bare instance; every other state
/// derives from it and is driven by <see cref="StateManager"/> while it is on top of the stack.
/// </summary>
public class BaseState
{
    public const float UIDepthMobile = 6.0f;

    public StateManager manager = null!;
    public SceneObject? gui;
    /// <summary>
    /// While this is set, HandleUIEvent swallows events from other sources; a press on the
    /// highlighted object clears it.
    /// </summary>
    protected UiHighlightEvent? _uiHighlightEvent;
    public bool hideUIOnSuspend = true;
    /// <summary>
    /// Last in, first out: if A and then B are queued, the next Update pushes B, and A waits for a
    /// later Update of this state. Access it only while holding stateStackLock.
    /// </summary>
    protected readonly Stack<BaseState> statesToShow = new();
    protected readonly object stateStackLock = new();
    public string guiIdentifier = string.Empty;
    protected bool _isShopState;

    public bool IsShopState => _isShopState;

    /// <summary>The control every other press waits for, while a highlight is pending.</summary>
    public SceneObject? HighlightedObject => _uiHighlightEvent?.HighlightedObject;

    /// <summary>The running game: its clock, preferences, input and scene.</summary>
    public EngineContext Context => manager.Context;

    public virtual void Initialize()
    {
    }

    public virtual StateExitValue? Cleanup() => null;

    public virtual void Suspend()
    {
    }

    public virtual void Resume(StateExitValue? results)
    {
    }

    /// <summary>Shows at most one queued state per frame, the one queued last first.</summary>
    public virtual void Update()
    {
        lock (stateStackLock)
        {
            if (statesToShow.Count > 0)
            {
                // PushState runs while the lock is held. The lock is re-entrant, so a QueueState
                // call on this state from the same thread does not deadlock. An override of Update
                // that skips the base call leaves queued states waiting.
                manager.PushState(statesToShow.Pop());
            }
        }
    }

    public virtual void FixedStep()
    {
    }

    /// <summary>Escape (or a phone's back button) with no alert open; true when the state used it.</summary>
    public virtual bool Back() => false;

    /// <summary>Enter or Space with no button focused and no alert open: the screen's main action; true when the state used it.</summary>
    public virtual bool Confirm() => false;

    public virtual void DrawGui()
    {
    }

    public virtual void HighlightUiElement(string element)
    {
    }

    public virtual void ScrollToElement(string element)
    {
    }

    public virtual void ApplicationQuitting()
    {
    }

    public virtual void ApplicationPaused()
    {
    }

    public virtual void ApplicationFocusChanged(bool hasFocus)
    {
    }

    /// <summary>The handling common to every state; true means handled and the caller must stop.</summary>
    public virtual bool HandleUIEvent(SceneObject? source, object? eventData)
    {
        try
        {
            if (_uiHighlightEvent != null)
            {
                if (source != _uiHighlightEvent.HighlightedObject)
                {
                    return true;
                }

                source?.GetComponent<UiGlow>()?.RemoveGlow();
                _uiHighlightEvent = null;
            }

            switch (eventData)
            {
                case null:
                    return false;
                case UiHighlightEvent highlight:
                    Logger.Error("HIGHLIGHT EVENT IN ?BASE STATE highlighting::: " + highlight.HighlightedObject?.Name);
                    _uiHighlightEvent = highlight;
                    return true;
                case CutScene cutScene:
                    if (Context.Preferences.CutScenesEnabled())
                    {
                        CommonData.advertisementManager?.HideBottomBanner();
                        QueueState(new SpeechDialogue(0, cutScene) { hideUIOnSuspend = false });
                    }

                    return true;
                case GoToShopUIEvent shop:
                    if (manager.CurrentState() is Shop open)
                    {
                        open.ExplainGemsIfAsked(shop.ExplainGems);
                        return true;
                    }

                    if (manager.CurrentState()._isShopState)
                    {
                        return true;
                    }

                    QueueState(new Shop { ExplainsGems = shop.ExplainGems });
                    return true;
                case DisplaySettingsEvent:
                    QueueState(new Settings());
                    return true;
                case DisplayLivesEvent:
                    QueueState(new LivesMenu());
                    return true;
                default:
                    return false;
            }
        }
        catch (Exception e)
        {
            Logger.Error("Failed to handle ui event in base state: " + e.Message);
            return false;
        }
    }

    /// <summary>Shrinks a spawned screen that is larger than the display; screens are never enlarged.</summary>
    public virtual void ResizeUI(SceneObject screen)
    {
        var corners = screen.Rect.CanvasCorners();
        // Corners 0 and 2 are used as opposite corners, and Abs makes their order irrelevant.
        var width = Math.Abs(corners[2].X - corners[0].X);
        var height = Math.Abs(corners[2].Y - corners[0].Y);
        var display = RectTransform.CanvasSize;
        var factor = 1f;
        if (width > display.X)
        {
            factor = display.X / width;
        }

        if (height > display.Y)
        {
            // The smaller ratio wins so that both sides fit, and one factor keeps the proportions.
            // A 2000 by 1000 screen on a 1000 by 800 display gives 0.5 for width and 0.8 for
            // height, so 0.5 is used.
            factor = Math.Min(display.Y / height, factor);
        }

        // Multiplies the existing scale instead of replacing it, so a template's own scale is
        // kept.
        screen.Rect.LocalScale *= factor;
    }

    public void QueueState(BaseState newState)
    {
        lock (stateStackLock)
        {
            statesToShow.Push(newState);
        }
    }

    /// <summary>
    /// Builds the screen registered under templateKey and returns the T on its root. A state tracks
    /// one screen, so call DestroyUI before spawning another. A missing template list, key, camera
    /// or component is logged with the known keys and then rethrown, so callers never receive null.
    /// </summary>
    public T SpawnUI<T>(string templateKey)
        where T : class
    {
        var lookup = CommonData.templates?.menuLookup;
        try
        {
            if (lookup == null)
            {
                throw new InvalidOperationException("no template list is registered");
            }

            gui = lookup[templateKey](CommonData.mainCamera?.SceneObject ?? throw new InvalidOperationException("no camera to show screens on"));
            gui.Rect.LocalOffset = Vector2.Zero;
            ResizeUI(gui);
            guiIdentifier = templateKey;
            // gui is already set at this point, so if the component is missing, DestroyUI can
            // still remove the screen.
            return gui.GetComponent<T>()
                ?? throw new InvalidOperationException($"screen '{templateKey}' has no {typeof(T).Name} on its root");
        }
        catch (Exception)
        {
            Logger.Error("Error spawning UI for key: " + templateKey);
            Logger.Error($"menuLookup: {lookup?.Count ?? 0} entries");
            var keys = new StringBuilder();
            foreach (var key in lookup?.Keys ?? Enumerable.Empty<string>())
            {
                keys.Append(key).Append("]\n");
            }

            Logger.Error(keys.ToString());
            throw;
        }
    }

    /// <summary>
    /// Reports the view under the identifier that SpawnUI stored, so spawn first; without a screen
    /// the reports still go out, with whatever identifier is set.
    /// </summary>
    public void ShowUI()
    {
        gui?.SetActive(true);
        CommonData.ftueManager?.ScreenViewed(guiIdentifier);
        Context.ReportNextFrame(guiIdentifier);
    }

    public void HideUI() => gui?.SetActive(false);

    public void DestroyUI()
    {
        if (gui != null)
        {
            SceneObject.Destroy(gui);
            // Clearing the reference makes a repeated call do nothing and lets ShowUI and HideUI
            // skip the destroyed object.
            gui = null;
        }
    }
}
