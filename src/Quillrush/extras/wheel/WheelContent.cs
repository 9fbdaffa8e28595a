using Quillrush.Engine.Core;
using Quillrush.Engine.Tweens;
using Quillrush.Utilities;

namespace Quillrush.Extras;

/// <summary>One segment of the prize wheel as content.</summary>
public sealed class WheelSegment
{
    public WheelOfFortunePrizeType prizeType;
    public int amount;
}

/// <summary>The prize wheel's segments, clockwise from the top, and the easing curves a spin picks from (content/wheel/wheel.json).</summary>
public sealed class WheelContent
{
    public const string FileName = "wheel.json";

    public List<WheelSegment> segments = [];
    public List<Ease> animationCurves = [];

    /// <summary>Reads the wheel; a missing or damaged file is reported and a one-prize wheel stands in, so the screen still works.</summary>
    public static WheelContent Load(string? path = null)
    {
        path ??= FileSystemHelper.Package.PathOf(Path.Combine("wheel", FileName));
        try
        {
            var content = ContentFile.Read<WheelContent>(path);
            content.segments ??= [];
            content.animationCurves ??= [];
            var checks = new ContentChecks(path);
            checks.Require(content.segments.Count >= 2, "segments", "must hold at least two prizes");
            checks.Require(content.animationCurves.Count >= 1, "animationCurves", "must name at least one easing curve");
            for (var i = 0; i < content.segments.Count; i++)
            {
                var segment = content.segments[i];
                checks.Require(segment != null, $"segments[{i}]", "must not be null");
                if (segment != null)
                {
                    checks.Require(Enum.IsDefined(segment.prizeType), $"segments[{i}].prizeType", "must be Gems, Coins, SkillPoints or Xp");
                    checks.Require(segment.amount > 0, $"segments[{i}].amount", "must be at least 1");
                }
            }

            checks.ThrowIfAny();
            return content;
        }
        catch (ContentException e)
        {
            Logger.Error("The prize wheel uses its fallback prizes: " + e.Message);
            return new WheelContent
            {
                segments = [new WheelSegment { prizeType = WheelOfFortunePrizeType.Coins, amount = 100 }, new WheelSegment { prizeType = WheelOfFortunePrizeType.Gems, amount = 5 }],
                animationCurves = [Ease.OutCubic],
            };
        }
    }
}
