namespace Quillrush.Engine.Time;

/// <summary>
/// Decoration that moves on its own (a bobbing pin, a breathing figure, a pulsing hint) rests once the player has
/// left the game alone for <see cref="RestAfterSeconds"/> of real time, so an untouched screen stops changing and
/// costs nothing to show; the next input wakes it, and it carries on from where it stopped.
/// </summary>
public sealed class AmbientMotion
{
    public const float RestAfterSeconds = 6f;

    private long _activity = -1;
    private float _sinceActivity;

    /// <summary>True while nothing has happened for <see cref="RestAfterSeconds"/>: ambient motion holds still.</summary>
    public bool Resting => _sinceActivity >= RestAfterSeconds;

    /// <summary>Game seconds that ambient motion has run: the clock to animate decoration by (it stops while resting).</summary>
    public float Time { get; private set; }

    /// <summary>Called once a frame with the input's activity count; any change wakes the motion.</summary>
    public void Tick(GameClock clock, long activity)
    {
        if (activity != _activity)
        {
            _activity = activity;
            _sinceActivity = 0;
        }
        else
        {
            _sinceActivity += clock.UnscaledDeltaTime;
        }

        if (!Resting)
        {
            Time += clock.DeltaTime;
        }
    }
}
