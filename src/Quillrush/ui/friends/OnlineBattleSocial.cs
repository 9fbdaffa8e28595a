/*
 * Adds emotes and the opponent's card to the online battle screen. Attach builds the nodes under
 * the screen's root, Start finds the battle component on that same root, and Update waits for a
 * live match before it connects to the client. A press in the picker goes through Send to the
 * cooldown, the client and the player's own bubble, while an incoming emote goes through Received
 * to the opponent's bubble. Both bubbles are timed on the real-time clock and hidden by Update.
 * The match is also noted on the social hub, where OnlineResultsSocial picks it up for a rematch.
 */
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.Protocol;
using Quillrush.Services.Online;
using Quillrush.UI.Menus;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI;

/// <summary>
/// The social layer of the online battle: the emote button (between the portraits) with its picker and mute switch,
/// emotes shown beside the sender's portrait, and the opponent's card on a tap of their portrait.
/// </summary>
public sealed class OnlineBattleSocial : Component
{
    /// <summary>
    /// How long a bubble stays up, counted in real seconds from its latest emote.
    /// </summary>
    public const float BubbleSeconds = 2.6f;

    private readonly EmoteCooldown _cooldown = new(TimeProvider.System);
    private GameMenuPvpBattleGUI? _battle;
    private Button? _emoteButton;
    private Image? _emoteFace;
    private SceneObject? _picker;
    private Text? _muteLabel;
    /// <summary>
    /// Until is the real-time moment at which the bubble hides. The tuple is a value, so changing
    /// Until for good needs a ref to this field.
    /// </summary>
    private (SceneObject Bubble, Text Text, float Until) _own;
    private (SceneObject Bubble, Text Text, float Until) _theirs;
    private PlayerCardPanel? _card;
    /// <summary>
    /// Set once the client is connected and the match noted, so Update does that a single time per
    /// screen.
    /// </summary>
    private bool _recorded;

    /// <summary>Adds the layer to the online battle screen being built.</summary>
    public static void Attach(SceneObject root)
    {
        // The root must already hold "Content" with an "OpponentPanel" inside, as both lookups are
        // required. The picker and the card hang from the root, not from the content, so they can
        // cover the whole screen.
        var layer = root.AddComponent<OnlineBattleSocial>();
        var content = root.FindRequired("Content");
        layer._own = Bubble(content, "PlayerEmote", 12);
        layer._theirs = Bubble(content, "OpponentEmote", 304);
        layer.EmoteButton(content);
        layer._picker = layer.BuildPicker(root);
        layer.OpponentTap(content.FindRequired("OpponentPanel"));
        layer._card = PlayerCardPanel.Build(root);
    }

    public SceneObject? Picker => _picker;

    protected override void Start() => _battle = GetComponent<GameMenuPvpBattleGUI>();

    protected override void Update()
    {
        var now = Context.Clock.RealtimeNow;
        Expire(_own, now);
        Expire(_theirs, now);
        // The tint is the only sign of the cooldown: white when an emote may be sent, greyish blue
        // while it may not. The button still opens the picker in both cases.
        _emoteFace?.Color = _cooldown.Ready ? Color.White : new Color(150, 154, 190);
        // Client, match id and hub may not be there on the first frames, so the test repeats each
        // frame until all three are present.
        if (!_recorded && _battle?.RealTimeClient is { MatchId: { } matchId } client && CommonData.socialHub is { } hub)
        {
            _recorded = true;
            // This is an assignment, so it replaces a handler that was set before.
            client.EmoteReceived = Received;
            var opponent = _battle.GameInfo.Opponent;
            // OnlineResultsSocial takes this value and clears it, then compares the opponent's id
            // with the finished game before offering a rematch.
            hub.LastOnlineMatch = new FinishedMatch(matchId, opponent.UserId, opponent.DisplayName);
        }
    }

    /// <summary>
    /// Read afresh each time, so a change made in the picker counts from the next emote on.
    /// </summary>
    private bool Muted => new PlayerPreferences(SceneObject.Scene.Context.Preferences).EmotesMuted;

    private void Received(int emote)
    {
        // The number comes from the other player, so it is looked up with TextOf, and one without
        // a text is dropped. Muting also drops the emote here, so it isn't shown later when emotes
        // are turned back on.
        if (Muted || Emotes.TextOf(emote) is not { } text)
        {
            return;
        }

        Logger.Info("Emote received: " + text);
        Say(ref _theirs, text);
    }

    /// <summary>
    /// The number is an index into Emotes.Texts, supplied by the picker's own loop, so it is used
    /// directly.
    /// </summary>
    private void Send(int emote)
    {
        // Closes the picker first, so it goes away even when the cooldown refuses the emote.
        _picker?.SetActive(false);
        if (!_cooldown.TrySend() || _battle?.RealTimeClient is not { } client)
        {
            return;
        }

        Logger.Info("Emote sent: " + Emotes.Texts[emote]);
        client.SendEmote(emote);
        // The player's bubble appears at once, without waiting for an answer to the send.
        Say(ref _own, Emotes.Texts[emote]);
    }

    /// <summary>
    /// Takes the tuple by ref, since on a copy the new Until would be lost. A second emote replaces
    /// the text and restarts the time: one at 10.0 would end at 12.6, but another at 11.0 moves the
    /// end to 13.6.
    /// </summary>
    private void Say(ref (SceneObject Bubble, Text Text, float Until) bubble, string text)
    {
        bubble.Text.Value = text;
        bubble.Until = Context.Clock.RealtimeNow + BubbleSeconds;
        bubble.Bubble.SetActive(true);
        bubble.Bubble.SetAsLastSibling();
        bubble.Bubble.PopIn();
    }

    /// <summary>
    /// A copy is enough here, because only the shared scene object is changed.
    /// </summary>
    private static void Expire((SceneObject Bubble, Text Text, float Until) bubble, float now)
    {
        if (bubble.Bubble.ActiveSelf && now >= bubble.Until)
        {
            bubble.Bubble.SetActive(false);
        }
    }

    private static (SceneObject, Text, float) Bubble(SceneObject content, string name, float x)
    {
        var bubble = new SceneObject(name, content);
        // The callers pass 12 and 304, so the bubbles span 24 to 224 and 316 to 516 and don't
        // overlap.
        bubble.Rect.Place(Vector2.Zero, new Vector2(x + 12, 188), new Vector2(200, 40), Vector2.Zero);
        Image.AddRounded(bubble, 18, Palette.Ivory).RaycastTarget = false;
        var text = UiKit.Label(bubble, "Text", string.Empty, Fonts.Rounded, 22, Palette.Ink);
        text.Rect.Stretch(10, 0, 10, 3);
        text.AutoShrink = true;
        bubble.SetActive(false);
        return (bubble, text, 0f);
    }

    /// <summary>Where the story battle's pause button sits: the online battle has no pause.</summary>
    private void EmoteButton(SceneObject content)
    {
        var holder = new SceneObject("EmoteButton", content);
        holder.Rect.Place(Vector2.Zero, new Vector2(244, 22), new Vector2(52, 52), Vector2.Zero);
        _emoteFace = holder.AddComponent<Image>();
        _emoteFace.Sprite = GeneratedSprites.Get(SpriteNames.ButtonSecondary);
        _emoteFace.Type = ImageType.Sliced;
        _emoteFace.BorderScale = 0.5f;
        _emoteButton = holder.AddComponent<Button>();
        var dots = UiKit.Label(holder, "Icon", "···", Fonts.Title, 26, Color.White);
        dots.Rect.Stretch(0, 0, 0, 8);
        _emoteButton.OnClick += () =>
        {
            // The same button opens and closes the picker. Only the panel pops in, so the dimmed
            // layer around it keeps its full size.
            _picker?.SetActive(!_picker.ActiveSelf);
            _picker?.SetAsLastSibling();
            _picker?.FindRequired("EmotePanel").PopIn();
            // The mute label is built empty, so it has to be filled whenever the picker opens.
            ShowMute();
        };
    }

    private SceneObject BuildPicker(SceneObject root)
    {
        var layer = new SceneObject("EmotePicker", root);
        layer.Rect.Stretch();
        var dim = layer.AddComponent<Image>();
        dim.Color = new Color(8, 9, 20, 120);
        // The layer is itself a full-screen button, so a press on the dimmed area closes the
        // picker.
        layer.AddComponent<Button>().OnClick += () => layer.SetActive(false);
        var panel = UiKit.Panel(layer, "EmotePanel");
        panel.Rect.Place(UiKit.TopCentre, new Vector2(0, 90), new Vector2(460, 384), UiKit.TopCentre);
        var face = panel.FindRequired("Face");
        var title = UiKit.Label(face, "EmoteTitle", "Say to your opponent", Fonts.Title, 22, Palette.Gold);
        title.Rect.Place(UiKit.TopCentre, new Vector2(0, 24), new Vector2(400, 30), UiKit.TopCentre);
        for (var i = 0; i < Emotes.Texts.Count; i++)
        {
            // A for loop has one shared variable; without this copy each handler would send the
            // value left after the loop, which is past the last text.
            var emote = i;
            var button = UiKit.Button(face, "Emote" + i, Emotes.Texts[i], SpriteNames.ButtonSecondary);
            // Two columns, filled row by row: for i = 3 the column is 1 and the row is 1, giving x
            // = 24 + 210 = 234 and y = 66 + 62 = 128.
            button.Rect.Place(Vector2.Zero, new Vector2(24 + (i % 2 * 210), 66 + (i / 2 * 62)), new Vector2(200, 54), Vector2.Zero);
            button.SceneObject.FindRequired("Label").GetComponent<Text>()!.FontSize = 22;
            button.OnClick += () => Send(emote);
        }

        var mute = UiKit.Button(face, "MuteEmotesButton", string.Empty, SpriteNames.ButtonSecondary);
        mute.Rect.Place(UiKit.BottomCentre, new Vector2(0, -22), new Vector2(300, 46), UiKit.BottomCentre);
        _muteLabel = mute.SceneObject.FindRequired("Label").GetComponent<Text>()!;
        _muteLabel.FontSize = 19;
        mute.OnClick += () =>
        {
            var preferences = SceneObject.Scene.Context.Preferences;
            var choices = new PlayerPreferences(preferences);
            // Flips the stored choice and saves it; ShowMute then rereads it, so the label matches
            // what Received will obey.
            choices.EmotesMuted = !choices.EmotesMuted;
            preferences.Save();
            Logger.Info("Emotes muted: " + choices.EmotesMuted);
            ShowMute();
        };
        layer.SetActive(false);
        return layer;
    }

    private void ShowMute() => _muteLabel?.Value = Muted ? "Opponent's emotes: muted" : "Opponent's emotes: shown";

    /// <summary>A press anywhere on the opponent's panel opens their card.</summary>
    private void OpponentTap(SceneObject panel)
    {
        var tap = new SceneObject("OpponentCardButton", panel);
        tap.Rect.Stretch();
        // A transparent image spreads the press area over the panel without changing its look.
        tap.AddComponent<Image>().Color = Color.Transparent;
        tap.AddComponent<Button>().OnClick += OpenCard;
    }

    private void OpenCard()
    {
        // Without a battle, a card or a friends service the press does nothing.
        if (_battle == null || _card == null || CommonData.socialHub?.Service is not { } friends)
        {
            return;
        }

        var opponent = _battle.GameInfo.Opponent;
        // The card is read only when Open calls the function, after the panel is on screen; the
        // task is discarded so the press handler doesn't wait for it.
        _ = _card.Open(opponent.DisplayName, opponent.AvatarId, () => friends.Card(opponent.UserId));
    }
}
