/*
 * Loads the triggers from the given path or the packaged tutorial file and checks each screen
 * trigger. A ContentException is logged and answered with a new, empty FtueTriggers, so callers
 * get an object to connect in that case too.
 */
using Quillrush.Engine.Core;
using Quillrush.Model;
using Quillrush.Utilities;

namespace Quillrush.Story;

/// <summary>Reads the tutorial's triggers; a missing or damaged file is reported and the tutorial stays silent.</summary>
public static class FtueTriggerContent
{
    public static FtueTriggers Load(string? path = null)
    {
        path ??= FileSystemHelper.Package.PathOf(Path.Combine("tutorial", FtueTriggers.FileName));
        try
        {
            var triggers = ContentFile.Read<FtueTriggers>(path);
            // An explicit null in the file can replace the field's initial empty list, and the
            // loop needs a list.
            triggers.screenViewedFtues ??= [];
            var checks = new ContentChecks(path);
            for (var i = 0; i < triggers.screenViewedFtues.Count; i++)
            {
                var trigger = triggers.screenViewedFtues[i];
                checks.Require(trigger != null, $"screenViewedFtues[{i}]", "must not be null");
                // Require does not end the pass at a null entry, so this guard protects the field
                // reads.
                if (trigger != null)
                {
                    checks.RequireText(trigger.screenIdentifier, $"screenViewedFtues[{i}].screenIdentifier");
                    checks.Require(trigger.viewsRequiredToTrigger >= 1, $"screenViewedFtues[{i}].viewsRequiredToTrigger", "must be at least 1");
                }
            }

            checks.ThrowIfAny();
            return triggers;
        }
        catch (ContentException e)
        {
            Logger.Error("Tutorial triggers are off: " + e.Message);
            return new FtueTriggers();
        }
    }
}
