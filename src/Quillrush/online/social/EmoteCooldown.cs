using Quillrush.Protocol;

namespace Quillrush.Services.Online;

/// <summary>The local player's emote button: at most one emote every <see cref="Emotes.MinimumGap"/>, as the referee allows.</summary>
public sealed class EmoteCooldown(TimeProvider time)
{
    private DateTimeOffset _last = DateTimeOffset.MinValue;

    public bool Ready => Remaining == TimeSpan.Zero;

    public TimeSpan Remaining
    {
        get
        {
            var left = _last + Emotes.MinimumGap - time.GetUtcNow();
            return left > TimeSpan.Zero ? left : TimeSpan.Zero;
        }
    }

    /// <summary>True, and the wait starts, when an emote may go now.</summary>
    public bool TrySend()
    {
        if (!Ready)
        {
            return false;
        }

        _last = time.GetUtcNow();
        return true;
    }
}
