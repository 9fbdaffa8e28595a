using System.Collections;
using Quillrush.Engine.Routines;
using Quillrush.Extras;
using Quillrush.Model;
using Quillrush.UI.Events;
using Quillrush.Utilities;
using R3;

namespace Quillrush.UI;

/// <summary>
/// The hero's lives as hearts, one per life in the profile's order, set up anew whenever the lives change.
/// While shown, the hearts of spent lives count down and return them.
/// </summary>
public sealed class LifePanel : ShownComponent
{
    public List<LifeHeart> lifeHearts = [];

    /// <summary>The watch-advert button, usable while a life is spent.</summary>
    public Engine.UI.Button? watchAdButton;

    /// <summary>The lives left and the wait for the next one, on panels with no room for a wait per heart.</summary>
    public NextLifeCountdown? nextLife;

    private IDisposable? _livesDisposable;
    private List<Life> _lives = [];

    /// <summary>The hearts' clock, in Unix seconds; tests set it.</summary>
    public Func<long> Now { get; set; } = UnixTime.Now;

    private readonly Wait.RealTimeSeconds _secondWait = new(1f);
    private Routine? _ticks;

    /// <summary>Asks for a rewarded advert; when it is watched to the end the advert service returns the last spent life.</summary>
    public void DidTapWatchAdButton() => CommonData.advertisementManager?.ShowRewardAd(RewardAdContext.RewardAdContextGainLife);

    /// <summary>A tap on a panel that only shows the hearts opens the lives in full.</summary>
    public void DidTapPanel() => CommonData.mainGame?.stateManager.HandleUIEvent(SceneObject, new DisplayLivesEvent());

    protected override void OnShown()
    {
        var profile = CommonData.currentUser?.data;
        if (profile != null)
        {
            _livesDisposable = profile.livesRx.Subscribe(SetUp);
        }

        _ticks = StartRoutine(Ticks());
    }

    protected override void OnHidden()
    {
        _livesDisposable?.Dispose();
        _livesDisposable = null;
        StopRoutine(_ticks);
        _ticks = null;
        foreach (var heart in lifeHearts)
        {
            heart.Stop();
        }
    }

    private void SetUp(List<Life> lives)
    {
        _lives = lives;
        for (var i = 0; i < lives.Count && i < lifeHearts.Count; i++)
        {
            lifeHearts[i].Init(lives[i], Now());
        }

        watchAdButton?.Interactable = lives.Any(l => !l.isAvailable);
        nextLife?.Show(lives, Now());
    }

    /// <summary>The hearts share one second: one wait ticks them all, so none drifts from the others.</summary>
    private IEnumerator Ticks()
    {
        // Not from inside the lives' first delivery: a life returned there would not be heard.
        yield return null;
        while (true)
        {
            var now = Now();
            foreach (var heart in lifeHearts.ToArray())
            {
                heart.Tick(now);
            }

            nextLife?.Show(_lives, now);

            yield return _secondWait;
        }
    }
}
