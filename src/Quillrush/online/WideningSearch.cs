using Nakama;
using Quillrush.Engine.Core;

namespace Quillrush.Services.Online;

/// <summary>
/// A matchmaker search whose rating window widens with the wait (<see cref="SearchWindow"/>): at each step the
/// game swaps its ticket for one with the wider query, so any game server that speaks the matchmaker protocol
/// widens it alike. Polled from the screen's frame; the steps follow the given clock.
/// </summary>
public sealed class WideningSearch(NakamaRealTimeClient client, TimeProvider time)
{
    private DateTimeOffset _started;
    private Task? _swapping;

    /// <summary>The window asked for now: opponents up to this far either way; none, any rating.</summary>
    public int? HalfWidth { get; private set; } = SearchWindow.Steps[0].HalfWidth;

    /// <summary>The ticket waiting now; it changes as the window widens.</summary>
    public IMatchmakerTicket? Ticket { get; private set; }

    /// <summary>Told of each new window once its ticket waits.</summary>
    public Action<int?>? Widened { get; set; }

    public async Task<IMatchmakerTicket?> Start()
    {
        _started = time.GetUtcNow();
        HalfWidth = SearchWindow.Steps[0].HalfWidth;
        Ticket = await client.StartMatchMaking(HalfWidth);
        return Ticket;
    }

    /// <summary>Widens the search when its next step is due; one swap at a time, none once matched.</summary>
    public void Tick()
    {
        if (Ticket == null || _swapping is { IsCompleted: false } || client.IsMatchLive())
        {
            return;
        }

        var step = SearchWindow.After(time.GetUtcNow() - _started);
        if (step.HalfWidth != HalfWidth)
        {
            _swapping = Widen(step.HalfWidth);
        }
    }

    private async Task Widen(int? halfWidth)
    {
        try
        {
            if (await client.ResubmitMatchMaking(halfWidth) is { } ticket)
            {
                Ticket = ticket;
                HalfWidth = halfWidth;
                Widened?.Invoke(halfWidth);
            }
            else
            {
                Ticket = null;
            }
        }
        catch (Exception e)
        {
            Logger.Error("Widening the search failed: " + e.Message);
            Ticket = null;
        }
    }
}
