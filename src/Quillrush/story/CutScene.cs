using System.Text.Json.Serialization;
using Quillrush.Events;

namespace Quillrush.Model;

/// <summary>One speech of a dialogue: its text, the figures left and right (-1 = none) and what happens after it.</summary>
public sealed class Speech
{
    public string speechText = string.Empty;
    public int leftAvatarId = -1;
    public int rightAvatarId = -1;
    public BaseSpeechEvent? speechEvent;
}

/// <summary>The unit a dialogue shows: a row of speeches.</summary>
public sealed class CutScene
{
    public Speech[] speeches = [];
}

/// <summary>
/// Something a speech asks of the player once it has been read. An interface, because the name entry is
/// also an event channel; content names the kind under "eventType" ("tap" or "input"), first in the object.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "eventType")]
[JsonDerivedType(typeof(SpeechUserTapEvent), "tap")]
[JsonDerivedType(typeof(SpeechUserInputEvent), "input")]
public interface BaseSpeechEvent
{
}

/// <summary>After its speech the dialogue pauses until the player taps the control of that name on the screen below.</summary>
public sealed class SpeechUserTapEvent : BaseSpeechEvent
{
    public string objectNameToHighlight = string.Empty;
}

/// <summary>A dialogue paused on a speech event, kept so it can go on afterwards.</summary>
public sealed class SpeechPaused
{
    public int currentIndex;
    public CutScene? cutScene;
    public BaseSpeechEvent? speechEvent;
}
