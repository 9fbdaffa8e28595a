using System.Collections;
using Quillrush.Engine.Routines;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Events;
using Quillrush.Model;
using Quillrush.State;

namespace Quillrush.UI.Menus;

/// <summary>
/// Controller of the dialogue window: types one speech at a time beside its figures, and hands a speech's
/// event (a tap to point at, a text to ask for) back to the states once the text is out.
/// </summary>
public sealed class SpeechDialogueGUI : Component
{
    /// <summary>How dialogues address a hero whose name is still to be signed.</summary>
    public const string UnsignedHeroAddress = "Scribe";

    public const float TypingDelaySeconds = 0.25f;

    public SceneObject NextButton = null!;
    public Typewriter Typewriter = null!;
    public SpeechDialogueSingleInputGUI SingleInput = null!;
    public SceneObject CharacterHolder = null!;
    public Text IndicatorText = null!;
    public Text? SpeakerName;

    private Speech? _speech;
    private Action? _speechCompleted;
    private Routine? _typing;
    private bool _listening;

    /// <summary>The state machinery that speech events are handed to; the dialogue state sets it.</summary>
    public StateManager? States { get; set; }

    public CharacterContainer? Characters { get; private set; }

    public bool IsTyping => Typewriter.IsTyping;

    public Speech? CurrentSpeech => _speech;

    /// <summary>
    /// Puts the profile's name and the current enemy's name in place of their placeholders. A hero who has not
    /// signed the register yet is called what the Archivist calls every newcomer, never the placeholder name.
    /// </summary>
    public static string SwapSpeechTextVariables(string txt)
    {
        var name = CommonData.currentUser?.data.name;
        var user = string.IsNullOrEmpty(name) || name == StringConstants.DefaultUserName ? UnsignedHeroAddress : name;
        var levels = CommonData.storyLevels;
        var enemy = (levels?.GetCurrentLevelConfigPlaying() ?? levels?.levels.FirstOrDefault())?.mainEnemy.enemyName ?? string.Empty;
        return txt.Replace("{userDisplayName}", user, StringComparison.Ordinal)
            .Replace("{levelEnemyName}", enemy, StringComparison.Ordinal);
    }

    public void InitForSpeech(Speech? speech, int currentSpeech, int totalSpeeches, Action speechCompleted)
    {
        if (speech == null)
        {
            return;
        }

        _speech = speech;
        _speechCompleted = speechCompleted;
        SingleInput.Hide();
        if (!_listening)
        {
            Typewriter.TextFinished += TextFinishedPrinting;
            _listening = true;
        }

        Characters ??= CreateCharacters();
        Characters?.SetupAvatarIds(speech.leftAvatarId, speech.rightAvatarId);
        IndicatorText.Value = string.Format(null, "{0} of {1}", currentSpeech, totalSpeeches);
        StopRoutine(_typing);
        Typewriter.Clear();
        if (string.IsNullOrEmpty(speech.speechText))
        {
            Complete();
            return;
        }

        _typing = StartRoutine(TypeAfterDelay(speech));
    }

    /// <summary>Shows the rest of the line at once; false when nothing was being typed.</summary>
    public bool SkipTyping()
    {
        if (!Typewriter.IsTyping)
        {
            return false;
        }

        Typewriter.Skip();
        return true;
    }

    public bool ProcessSpeechEvent(BaseSpeechEvent? speechEvent)
    {
        switch (speechEvent)
        {
            case SpeechUserTapEvent tap:
                States?.HandleUIEvent(SceneObject, tap);
                return true;
            case SpeechUserInputEvent input:
                SingleInput.Init(input.inputDialogueTitleText, input.descriptionText, input.submitButtonText, input.inputPlaceholderText, text => InputSubmitted(input, text));
                return true;
            default:
                return false;
        }
    }

    protected override void OnDestroy()
    {
        if (Characters != null)
        {
            SceneObject.Destroy(Characters.SceneObject);
        }
    }

    private void TextFinishedPrinting()
    {
        if (_speech?.speechEvent != null && ProcessSpeechEvent(_speech.speechEvent))
        {
            return;
        }

        Complete();
    }

    private void InputSubmitted(SpeechUserInputEvent input, string text)
    {
        input.Raise(text);
        States?.HandleUIEvent(SceneObject, new NextDialogueEvent());
    }

    private void Complete()
    {
        var completed = _speechCompleted;
        _speechCompleted = null;
        completed?.Invoke();
    }

    private IEnumerator TypeAfterDelay(Speech speech)
    {
        yield return Wait.RealSeconds(TypingDelaySeconds);
        Typewriter.Type(SwapSpeechTextVariables(speech.speechText));
    }

    private CharacterContainer? CreateCharacters()
    {
        var template = CommonData.templates?.menuLookup.GetValueOrDefault(StringConstants.DialogueCharacterContainer);
        if (template == null)
        {
            return null;
        }

        var container = template(CharacterHolder).GetComponent<CharacterContainer>();
        if (container != null)
        {
            container.SpeakerName = SpeakerName;
        }

        return container;
    }
}

/// <summary>Sent by the dialogue window when a speech's input was given and the dialogue should go on.</summary>
public sealed class NextDialogueEvent
{
}
