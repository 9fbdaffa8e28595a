using Quillrush.Events;
using Quillrush.State;

namespace Quillrush.Story;

/// <summary>Connects the tutorial's channels and the results screen to the game's handlers on <see cref="MainGame"/>.</summary>
public static class FtueWiring
{
    public static void Connect(MainGame main, FTUEManager ftue, SpeechManager speeches)
    {
        var host = main.SceneObject;
        host.AddComponent(new ScreenViewedFtueEventListener { Event = ftue.ScreenViewedChannel, Response = main.ScreenViewedFtueEventHandler });
        host.AddComponent(new FtueGameEventListener { Event = ftue.GameEventChannel, Response = main.FtueEventHandler });

        // Every name entry of the introduction becomes the hero's name.
        var nameEntries = speeches.LookUpById(StringConstants.IntroductionSpeech)?.speeches
            .Select(s => s.speechEvent).OfType<SpeechUserInputEvent>() ?? [];
        foreach (var entry in nameEntries)
        {
            host.AddComponent(new SpeechUserInputEventListener { Event = entry, Response = main.IntroductionStoryDisplayNameInputCompleted });
        }

        GameResultsHooks.GameLost = () => CommonData.ftueManager?.GameLost();
        GameResultsHooks.PowerUpUnlocked = id => CommonData.ftueManager?.PowerUpUnlocked(id);
    }
}
