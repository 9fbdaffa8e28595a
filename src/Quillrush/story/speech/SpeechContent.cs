/*
 * Loads the dialogues and checks each one before it joins the list. Check also repairs what it
 * can, replacing a missing list or text with an empty one, so callers need not test those for
 * null. A missing folder is logged and gives an empty list.
 */
using Quillrush.Engine.Core;
using Quillrush.Model;
using Quillrush.Utilities;

namespace Quillrush.Story;

/// <summary>
/// Reads every speech object in content/speeches/, one per file. A damaged file is reported and skipped,
/// so one bad dialogue never silences the others.
/// </summary>
public static class SpeechContent
{
    public static List<SpeechObject> Load(string? folder = null)
    {
        folder ??= FileSystemHelper.Package.PathOf("speeches");
        var loaded = new List<SpeechObject>();
        if (!Directory.Exists(folder))
        {
            Logger.Error("No speeches folder at " + folder);
            return loaded;
        }

        // Ordinal sorting keeps the load order independent of file system and culture.
        foreach (var path in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            try
            {
                var speech = ContentFile.Read<SpeechObject>(path);
                Check(speech, path);
                loaded.Add(speech);
            }
            catch (ContentException e)
            {
                Logger.Error("Skipping speech file: " + e.Message);
            }
        }

        return loaded;
    }

    private static void Check(SpeechObject speech, string path)
    {
        var checks = new ContentChecks(path);
        checks.Require(!string.IsNullOrWhiteSpace(speech.speechId), "speechId", "must name the speech");
        // Must precede the length check, which would otherwise fail on null; a missing list is
        // then reported as an empty one.
        speech.speeches ??= [];
        checks.Require(speech.speeches.Length > 0, "speeches", "must hold at least one speech");
        for (var i = 0; i < speech.speeches.Length; i++)
        {
            checks.Require(speech.speeches[i] != null, $"speeches[{i}]", "must not be null");
            if (speech.speeches[i] is { } line)
            {
                line.speechText ??= string.Empty;
                checks.Require(line.speechEvent is not SpeechUserTapEvent { objectNameToHighlight: null or "" }, $"speeches[{i}].speechEvent", "a tap event must name the control to highlight");
            }
        }

        // Thrown only after all the checks have run, so problems found along the way don't hide
        // later ones.
        checks.ThrowIfAny();
    }
}
