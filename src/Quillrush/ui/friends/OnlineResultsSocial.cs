using System.Numerics;
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Services.Online;
using Quillrush.State;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI;

/// <summary>
/// The online results' Rematch beside Continue and the opponent's card on a tap of their figure. A rematch starts
/// when both press it within <see cref="RematchSeconds"/> of the results; after that the button says the opponent left.
/// </summary>
public sealed class OnlineResultsSocial : Component
{
    public const float RematchSeconds = 20f;

    private FinishedMatch? _match;
    private Button? _rematch;
    private Text? _label;
    private float _closesAt;
    private bool _asked;
    private bool _joining;
    private bool _closed;
    private PlayerCardPanel? _card;

    /// <summary>Adds the layer to the results screen being built; it shows only after an online battle.</summary>
    public static void Attach(SceneObject root)
    {
        var layer = root.AddComponent<OnlineResultsSocial>();
        var close = root.FindRequired("CloseButton");
        layer._rematch = UiKit.Button(root, "RematchButton", "Rematch", Art.SpriteNames.ButtonSecondary);
        layer._rematch.Rect.Place(close.Rect.AnchorMin, close.Rect.AnchoredPosition - ContinueShift, new Vector2(HalfWidth, close.Rect.Size.Y), close.Rect.Pivot);
        layer._label = layer._rematch.SceneObject.FindRequired("Label").GetComponent<Text>()!;
        layer._rematch.SceneObject.SetActive(false);
        layer._card = PlayerCardPanel.Build(root);
    }

    /// <summary>How far Continue moves right to make room for Rematch on the online results (Rematch sits as far left).</summary>
    public static readonly Vector2 ContinueShift = new(126, 0);

    private const float HalfWidth = 236;

    public string RematchText => _label?.Value ?? string.Empty;

    protected override void Start()
    {
        if (CommonData.socialHub is not { LastOnlineMatch: { } match } hub)
        {
            return;
        }

        hub.LastOnlineMatch = null;

        // A battle cut short shows no results: a later story battle's results are not the online battle's.
        if (CommonData.currentGameInfo is not { IsAiOpponent: false } info || info.Opponent.UserId != match.OpponentUserId)
        {
            return;
        }

        _match = match;
        _closesAt = Context.Clock.RealtimeNow + RematchSeconds;
        hub.RematchReady += Ready;
        var close = SceneObject.FindRequired("CloseButton");
        close.Rect.Size = new Vector2(HalfWidth, close.Rect.Size.Y);
        close.Rect.AnchoredPosition += ContinueShift;
        _rematch!.SceneObject.SetActive(true);
        _rematch.OnClick += () => _ = Ask();
        var figure = SceneObject.FindRequired("OpponentFigure");
        figure.AddComponent<Image>().Color = Color.Transparent;
        figure.AddComponent<Button>().OnClick += () =>
        {
            if (CommonData.socialHub?.Service is { } friends)
            {
                _ = _card!.Open(match.OpponentName, info.Opponent.AvatarId, () => friends.Card(match.OpponentUserId));
            }
        };
    }

    protected override void Update()
    {
        if (_match != null && !_closed && !_joining && Context.Clock.RealtimeNow >= _closesAt)
        {
            Left();
        }
    }

    protected override void OnDestroy()
    {
        CommonData.socialHub?.RematchReady -= Ready;
        base.OnDestroy();
    }

    private async Task Ask()
    {
        if (_match is not { } match || _asked || _closed || CommonData.socialHub?.Service is not { } friends)
        {
            return;
        }

        _asked = true;
        _label?.Value = "Waiting…";
        Logger.Info("Rematch asked");
        var (state, matchId) = await friends.Rematch(match.MatchId);
        Logger.Info("Rematch: " + state);
        if (state == "ready" && matchId != null)
        {
            Ready(matchId);
        }
        else if (state != "waiting")
        {
            Left();
        }
    }

    private void Left()
    {
        _closed = true;
        _label?.Value = (_match?.OpponentName ?? "Your opponent") + " left";
        Logger.Info("Rematch closed: " + _label?.Value);
        _rematch?.Interactable = false;
        _label?.Color = Art.Palette.Muted;
    }

    /// <summary>The new match of the same two: the results give way to it (told by the answer or the notification, once).</summary>
    private void Ready(string matchId)
    {
        if (_joining || _closed || _match is not { } match || CommonData.mainGame?.stateManager is not { } states || states.CurrentState() is not GameResults)
        {
            return;
        }

        _joining = true;
        Logger.Info("Rematch ready");
        states.SwapState(new MatchMakeMenu(privateMatch: new PrivateMatch(matchId, match.OpponentName, TimeProvider.System.GetUtcNow().AddMinutes(2), IsChallenger: false)));
    }
}
