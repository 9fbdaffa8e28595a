using Quillrush.Engine.Time;

namespace Quillrush.Engine.Tweens;

/// <summary>Advances every running tween once per frame; each scene owns one and the frame loop steps it.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = [];
    private List<Tween> _added = [];
    private List<Tween> _fresh = [];

    public int Count => _tweens.Count(t => t.IsAlive && !t.IsNested) + _added.Count(t => t.IsAlive && !t.IsNested);

    public T Run<T>(T tween)
        where T : Tween
    {
        _added.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween (optionally completing it) that the predicate selects.</summary>
    public void KillWhere(Func<Tween, bool> predicate, bool complete = false)
    {
        foreach (var tween in _tweens.Concat(_added).Where(predicate).ToArray())
        {
            tween.Kill(complete);
        }
    }

    public void Step(GameClock clock, bool ambientResting = false) => Step(clock.DeltaTime, clock.UnscaledDeltaTime, ambientResting);

    /// <param name="ambientResting">Ambient tweens (<see cref="Tween.IsAmbient"/>) only finish their cycle and hold.</param>
    public void Step(float gameDelta, float realDelta, bool ambientResting = false)
    {
        _tweens.RemoveAll(t => !t.IsAlive || t.IsNested);

        // Tweens started while stepping go to _added, so _tweens keeps its length and needs no copy.
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsAlive || tween.IsNested)
            {
                continue;
            }

            var delta = tween.UsesRealTime ? realDelta : gameDelta;
            if (ambientResting && tween.IsAmbient)
            {
                tween.AdvanceToRest(delta);
            }
            else
            {
                tween.Advance(delta);
            }
        }

        // Tweens started this frame show their first state now and start counting from the next frame.
        while (_added.Count > 0)
        {
            (_fresh, _added) = (_added, _fresh);
            foreach (var tween in _fresh)
            {
                _tweens.Add(tween);
                if (!tween.IsNested)
                {
                    tween.Advance(0);
                }
            }

            _fresh.Clear();
        }
    }
}
