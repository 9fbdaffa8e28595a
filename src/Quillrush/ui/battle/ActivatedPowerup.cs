/*
 * Follows one participant's powerup through a shared event channel. Listen must run first, since
 * it registers this component and prepares the fade group; OnEventRaised then shows or clears the
 * display, and Update moves the bar while a powerup is held. Destruction ends the registration.
 */
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.Events;
using Quillrush.Model;

namespace Quillrush.UI;

/// <summary>Shows one participant's active powerup: its name, icon and glow, and a bar of the time it has run.</summary>
public sealed class ActivatedPowerup : Component, IEventListener<PowerupActivation>
{
    public bool _isLocalUser;
    public Text? nameText;
    public Image? icon;
    public Image? glow;
    public StatusBar? activePowerupBar;

    private Powerup? _powerup;
    private PowerupActivatedEvent? _channel;
    private CanvasGroup? _group;

    public Powerup? Shown => _powerup;

    public void Listen(PowerupActivatedEvent channel)
    {
        _channel = channel;
        _channel.RegisterListener(this);
        _group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        // Stays invisible until the first activation fades it in.
        _group.Alpha = 0;
    }

    public void OnEventRaised(PowerupActivation payload)
    {
        var game = CommonData.currentGameInfo;
        // The participant is looked up at each event, so one raised while there is no current game
        // is ignored.
        var mine = _isLocalUser ? game?.User : game?.Opponent;
        if (mine == null || payload.User.UserId != mine.UserId)
        {
            return;
        }

        if (payload.IsActivated)
        {
            // Keeps the payload's own object, because Update reads its elapsed time from it each
            // frame.
            _powerup = payload.Powerup;
            nameText?.Value = payload.Powerup.name;
            icon?.Sprite = PowerupArt.Icon(payload.Powerup);
            glow?.Color = PowerupArt.Glow(payload.Powerup);

            _group?.FadeTo(1, 0.15f);
            SceneObject.PopIn();
            return;
        }

        // Without this, Update could refill the bar that is emptied below.
        _powerup = null;
        nameText?.Value = string.Empty;
        if (activePowerupBar != null)
        {
            activePowerupBar.MaxValue = 0;
            activePowerupBar.Value = 0;
        }

        _group?.FadeTo(0, 0.25f);
    }

    protected override void Update()
    {
        // With duration 5 and elapsed 2 the bar shows 2 of 5; a duration of 0 never moves it.
        if (_powerup is { duration: > 0 } p && p.elapsed < p.duration && activePowerupBar != null)
        {
            activePowerupBar.MaxValue = p.duration;
            activePowerupBar.Value = p.elapsed;
        }
    }

    protected override void OnDestroy() => _channel?.UnregisterListener(this);
}
