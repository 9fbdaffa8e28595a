using System.Text.Json.Serialization;
using Quillrush.Engine.Core;
using Quillrush.Protocol;
using Quillrush.Utilities;
using R3;

namespace Quillrush.Model;

/// <summary>
/// The hero profile, the player's one persistent record. Field order is the stored key order.
/// The observable values are not stored; they exist for screens that follow the currencies.
/// </summary>
public sealed class UserData
{
    public const int StartingLives = 3;

    public string id = "<<ID>>";
    public string name = "<<USER NAME>>";
    public int avatarId = -1;
    public int level = 1;
    public int xp;
    public int skillPoints;
    public int coins;
    public int gems;
    public List<Life> lives = [];
    public List<Skill> skills = [];
    public float healthPoints = HeroStats.NewHero.Health;
    public float attack = HeroStats.NewHero.Attack;
    public float defense = HeroStats.NewHero.Defense;
    public int eloRank = 1000;
    public int wheelOfFortuneSpins = 1;
    public long wheelOfFortuneSpinUnixTS;
    public SkillUnlocking skillUnlocking = SkillUnlocking.Default();
    public LevelUp levellingUp = new();

    /// <summary>
    /// Keys of the server rewards already added to the currencies, saved with them in the same record: a reward
    /// whose delete on the server never happened is recognised at the next start instead of being granted again.
    /// </summary>
    public List<string> claimedRewardKeys = [];

    [JsonIgnore]
    public ReactiveProperty<int> coinsRx = new();

    [JsonIgnore]
    public ReactiveProperty<int> gemsRx = new();

    [JsonIgnore]
    public ReactiveProperty<int> skillPointsRx = new();

    [JsonIgnore]
    public ReactiveProperty<List<Life>> livesRx = new([]);

    [JsonIgnore]
    public ReactiveProperty<int> wheelOfFortuneSpinsRx = new();

    /// <summary>The profile of a player seen for the first time.</summary>
    public static UserData CreateNew(string userId, string displayName = StringConstants.DefaultUserName)
    {
        var profile = new UserData { id = userId, name = displayName };
        profile.InitRxValues();
        return profile;
    }

    /// <summary>Also repairs what a stored record may lack, so no later read meets a missing list.</summary>
    public void InitRxValues()
    {
        if (lives == null || lives.Count == 0)
        {
            lives = [.. Enumerable.Range(0, StartingLives).Select(_ => Life.NewAvailable())];
        }

        skills ??= [];
        skillUnlocking ??= SkillUnlocking.Default();
        levellingUp ??= new LevelUp();
        claimedRewardKeys ??= [];

        coinsRx = new ReactiveProperty<int>(coins);
        gemsRx = new ReactiveProperty<int>(gems);
        skillPointsRx = new ReactiveProperty<int>(skillPoints);
        livesRx = new ReactiveProperty<List<Life>>(lives);
        wheelOfFortuneSpinsRx = new ReactiveProperty<int>(wheelOfFortuneSpins);
    }

    /// <summary>The hero's stats with every owned skill added: what battles, screens and online play use.</summary>
    public HeroStats BoostedStats() =>
        HeroStats.Boosted(new HeroStats(healthPoints, attack, defense), skills.Select(s => ((int)s.skillType, s.boost)));

    public float GetHealth() => BoostedStats().Health;

    public float GetAttack() => BoostedStats().Attack;

    public float GetDefense() => BoostedStats().Defense;

    public void SetCoins(int amount)
    {
        if (amount < 0)
        {
            Logger.Error("YOU ARE SETTING COINS TOA NEGATIVE VALUE");
        }

        coins = Math.Max(0, amount);
        coinsRx.OnNext(coins);
    }

    public void SetGems(int amount)
    {
        if (amount < 0)
        {
            Logger.Error("YOU ARE SETTING GEMS TOA NEGATIVE VALUE");
        }

        gems = Math.Max(0, amount);
        gemsRx.OnNext(gems);
    }

    public void SetSkillPoints(int amount)
    {
        skillPoints = Math.Max(0, amount);
        skillPointsRx.OnNext(skillPoints);
    }

    public bool HasLifeAvailable() => lives.Any(l => l.isAvailable);

    public void SetLifeUnavailable() => SetLifeUnavailable(UnixTime.Now());

    /// <summary>Spends the available life nearest the end, so hearts empty from last to first.</summary>
    public void SetLifeUnavailable(long nowUnixSeconds)
    {
        var life = lives.LastOrDefault(l => l.isAvailable);
        if (life != null)
        {
            life.isAvailable = false;
            life.timeLifeLostUnixTsInSeconds = nowUnixSeconds;
        }

        PublishLives();
    }

    /// <summary>Returns the life with that id, or without an id the spent life nearest the end.</summary>
    public void SetLifeAvailable(string? lifeId)
    {
        var life = string.IsNullOrWhiteSpace(lifeId)
            ? lives.LastOrDefault(l => !l.isAvailable)
            : lives.FirstOrDefault(l => l.id == lifeId);
        if (life == null)
        {
            return;
        }

        life.isAvailable = true;
        PublishLives();
    }

    public void CutLifeRejuvenateTimeInHalf() => CutLifeRejuvenateTimeInHalf(UnixTime.Now());

    public void CutLifeRejuvenateTimeInHalf(long nowUnixSeconds)
    {
        var life = lives.LastOrDefault(l => !l.isAvailable);
        if (life != null)
        {
            var remaining = life.ReturnUnixTimeInSeconds - nowUnixSeconds;
            life.timeLifeLostUnixTsInSeconds -= Math.Max(0, remaining) / 2;
        }

        PublishLives();
    }

    /// <summary>The wheel holds at most one spin: this sets one, it does not add one.</summary>
    public void IncrementWheelOfFortuneSpins()
    {
        wheelOfFortuneSpins = 1;
        wheelOfFortuneSpinsRx.OnNext(wheelOfFortuneSpins);
    }

    public void DecrementWheelOfFortuneSpins()
    {
        wheelOfFortuneSpins = 0;
        wheelOfFortuneSpinsRx.OnNext(wheelOfFortuneSpins);
    }

    // The list object itself is published, so equality would swallow every change.
    private void PublishLives() => livesRx.OnNext(lives);
}
