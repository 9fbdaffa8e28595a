using System.Globalization;
using Quillrush.Engine.Storage;

namespace Quillrush.Extras;

/// <summary>How sparingly interstitials come (the settings file's values; these defaults otherwise).</summary>
public sealed record AdvertPacing(int FreeBattles = 3, int FreeMinutes = 15, int EveryBattles = 3, int GapMinutes = 5)
{
    public long GapSeconds => GapMinutes * 60L;
}

/// <summary>
/// Decides whether the battle that just came back to the hub may be followed by an interstitial: none in a
/// player's first battles and minutes, then at most one every few battles and minutes, and none right after a
/// rewarded advert. What it counts lives in the stored preferences, so it holds across restarts.
/// </summary>
public sealed class InterstitialPacing
{
    public const string LastInterstitialKey = "Ad_manager_last_interstitial";
    public const string FirstSeenKey = "Ad_manager_first_seen";
    public const string BattlesKey = "Ad_manager_battles";
    public const string BattlesAtLastInterstitialKey = "Ad_manager_battles_at_last_interstitial";
    public const string LastRewardedKey = "Ad_manager_last_rewarded";

    private readonly Preferences _preferences;
    private readonly AdvertPacing _pacing;
    private readonly Func<long> _now;

    public InterstitialPacing(Preferences preferences, AdvertPacing pacing, Func<long> now)
    {
        _preferences = preferences;
        _pacing = pacing;
        _now = now;
        if (ReadLong(FirstSeenKey, 0) <= 0)
        {
            WriteLong(FirstSeenKey, _now());
        }
    }

    /// <summary>When the last interstitial ended; a missing value reads 0, unreadable text −1.</summary>
    public long LastInterstitialUnixTsInSeconds
    {
        get => ReadLong(LastInterstitialKey, 0);
        set => WriteLong(LastInterstitialKey, value);
    }

    public int BattlesFinished => (int)Math.Max(0, ReadLong(BattlesKey, 0));

    /// <summary>Counts a battle that came back to the hub; true when an interstitial may follow it now.</summary>
    public bool BattleFinished()
    {
        var battles = BattlesFinished + 1;
        WriteLong(BattlesKey, battles);
        var now = _now();
        if (battles <= _pacing.FreeBattles || now - ReadLong(FirstSeenKey, now) < _pacing.FreeMinutes * 60L)
        {
            return false;
        }

        if (WithinGap(ReadLong(LastRewardedKey, 0), now))
        {
            return false;
        }

        var last = LastInterstitialUnixTsInSeconds;
        return last <= 0 || (!WithinGap(last, now) && battles - ReadLong(BattlesAtLastInterstitialKey, 0) >= _pacing.EveryBattles);
    }

    public void InterstitialEnded()
    {
        LastInterstitialUnixTsInSeconds = _now();
        WriteLong(BattlesAtLastInterstitialKey, BattlesFinished);
    }

    public void RewardedEnded() => WriteLong(LastRewardedKey, _now());

    private bool WithinGap(long then, long now) => then > 0 && now - then < _pacing.GapSeconds;

    private long ReadLong(string key, long missing) =>
        !_preferences.HasKey(key) ? missing
        : long.TryParse(_preferences.GetString(key, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : -1;

    private void WriteLong(string key, long value)
    {
        _preferences.SetString(key, value.ToString(CultureInfo.InvariantCulture));
        _preferences.Save();
    }
}
