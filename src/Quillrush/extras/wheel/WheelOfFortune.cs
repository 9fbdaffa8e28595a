/*
 * Runs the prize wheel from tap to claim. Tapped spends a spin and starts the Spin routine, which
 * calls Turn once a frame; Turn finds the segment under the pointer, and that segment calls back
 * into OnSpinSelectedPrize. The prize is therefore the last segment reported before the wheel
 * stops, while itemNumber only sets the angle to aim for. DidFinishSpin then hands the prize to
 * the confirmation panel. Apart from this, a subscription to the player's spin count drives
 * ShowSpins, which switches between the hint and the countdown.
 */
using System.Collections;
using System.Globalization;
using Quillrush.Engine.Audio;
using Quillrush.Engine.Core;
using Quillrush.Engine.Graphics;
using Quillrush.Engine.Routines;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.Extras;
using R3;

namespace Quillrush.UI.Menus;

/// <summary>
/// The daily prize wheel: a tap with a spin turns it two or three times onto a random segment, the segment under
/// the pointer when it stops is offered in the confirmation panel, and without a spin it counts down to the next one.
/// </summary>
public sealed class WheelOfFortune : ShownComponent
{
    public const string SpinsAvailableFormat = "Spins Available: {0}";
    public const string NoSpinsTitle = "No Spins Available";
    public const string NoSpinsMessage = "Please come back tomorrow to give the wheel a spin and claim your prize!";
    public const float SecondsPerTurn = 5f;

    public List<WheelOfFortunePrize> prize = [];
    public List<Ease> animationCurves = [];
    /// <summary>
    /// Degrees per segment, set on the first show: 8 segments give 45.
    /// </summary>
    public float anglePerItem;
    public int randomTime;
    public int itemNumber;
    public bool spinning;
    /// <summary>
    /// Called by Tapped to take the spin off the profile; WheelOfFortuneMenu sets it. Left unset, a
    /// spin costs nothing.
    /// </summary>
    public Action? didStartWheelSpin;
    public Button? circleCollider2D;
    public WheelOfFortuneRewardConfirm? wheelOfFortuneRewardConfirm;
    public Image? prizeIcon;
    public Text? prizeText;
    public Sprite? gemIcon;
    public Sprite? coinIcon;
    public Sprite? skillIcon;
    public Sprite? xpIcon;
    public Text? spinsAvailableText;

    /// <summary>"Tap the wheel to spin it", shown only while there is a spin to take.</summary>
    public SceneObject? spinHint;
    public SceneObject? NextSpinContainer;
    public Text? nextSpinAvailableTimeText;
    public SceneObject? spinSpriteTransform;
    public AudioClip? spinSfx;

    /// <summary>The pointer's tick, played each time a peg between two segments passes it.</summary>
    public AudioClip? tick;

    /// <summary>
    /// Can be replaced with a seeded generator to make the turns, the segment and the curve
    /// repeatable.
    /// </summary>
    public Random random = Random.Shared;

    private WheelOfFortunePrize? _selectedPrize;
    private IDisposable? _disposable;
    private Routine? _countdown;
    private float _rotation;
    private float _spriteRotation;
    /// <summary>
    /// Index of the segment last seen under the pointer, or -1 before the first Turn of a spin.
    /// </summary>
    private int _segmentAtPointer = -1;
    private bool _started;

    /// <summary>The wheel's turn in degrees, clockwise.</summary>
    public float Rotation => _rotation;

    public WheelOfFortunePrize? SelectedPrize => _selectedPrize;

    /// <summary>
    /// Called through the segments as they pass, so icon and text change along with the wheel.
    /// Reports count only while spinning is true.
    /// </summary>
    public void OnSpinSelectedPrize(WheelOfFortunePrize segment)
    {
        if (!spinning)
        {
            return;
        }

        _selectedPrize = segment;
        if (prizeIcon != null)
        {
            prizeIcon.Sprite = IconFor(segment.prizeType);
            prizeIcon.Enabled = true;
        }

        prizeText?.Value = segment.amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A press and release on the wheel.</summary>
    public void Tapped()
    {
        // With no segments there is nothing to land on, and Turn would index an empty list.
        if (wheelOfFortuneRewardConfirm?.IsShowing == true || prize.Count == 0)
        {
            return;
        }

        var record = CommonData.currentUser;
        // A missing record, a missing profile and a count of zero all end in the same message.
        if (record?.data is not { wheelOfFortuneSpins: > 0 } profile)
        {
            AlertDialog.Show(Context.Scene, NoSpinsTitle, NoSpinsMessage, ["OK"]);
            return;
        }

        // The upper bound is exclusive, so this gives 2 or 3 full turns, lasting 10 or 15 seconds.
        randomTime = random.Next(2, 4);
        itemNumber = random.Next(prize.Count);
        // Set before the spin is taken: once the count falls to zero, ShowSpins reads this time to
        // start the countdown.
        profile.wheelOfFortuneSpinUnixTS = DailySpin.Now();

        // The spin is spent before the save, so a record saved mid-spin never holds a spin and its wait at once.
        didStartWheelSpin?.Invoke();
        record.SaveData();
        Logger.Debug($"Wheel spin started: {randomTime} turns onto item {itemNumber}");
        // With 8 segments, 2 turns and item 3, the target is 720 + 135 = 855 degrees, reached in
        // 10 seconds.
        StartRoutine(Spin(randomTime * SecondsPerTurn, (randomTime * 360f) + (anglePerItem * itemNumber)));
    }

    /// <summary>
    /// The wheel takes no taps while the panel is open; the panel calls DidConfirmPrize when it
    /// closes. With no prize or no panel nothing would make that call, so the wheel is enabled
    /// again at once.
    /// </summary>
    public void DidFinishSpin()
    {
        circleCollider2D?.Interactable = false;
        if (_selectedPrize == null || wheelOfFortuneRewardConfirm == null)
        {
            DidConfirmPrize();
            return;
        }

        Logger.Debug($"Wheel stopped on {_selectedPrize.amount} {_selectedPrize.prizeType}");
        wheelOfFortuneRewardConfirm.Init(_selectedPrize.prizeType, _selectedPrize.amount, prizeIcon?.Sprite, DidConfirmPrize);
    }

    public void DidConfirmPrize() => circleCollider2D?.Interactable = true;

    public Sprite? IconFor(WheelOfFortunePrizeType type)
    {
        switch (type)
        {
            case WheelOfFortunePrizeType.Gems:
                return gemIcon;
            case WheelOfFortunePrizeType.Coins:
                return coinIcon;
            case WheelOfFortunePrizeType.SkillPoints:
                return skillIcon;
            case WheelOfFortunePrizeType.Xp:
                return xpIcon;
            default:
                Logger.Error("Unknown case here yo");
                return null;
        }
    }

    protected override void OnShown()
    {
        // Done on the first show only, since adding Tapped again on a later show would make one
        // tap start several spins. The prize list must be complete by then, because the angle and
        // the callbacks are set just here.
        if (!_started)
        {
            _started = true;
            spinning = false;
            anglePerItem = prize.Count > 0 ? 360f / prize.Count : 0f;
            prizeText?.Value = string.Empty;
            prizeIcon?.Enabled = false;
            foreach (var segment in prize)
            {
                segment.onSpinSelectedPrize = OnSpinSelectedPrize;
            }

            circleCollider2D?.OnClick += Tapped;
        }

        // Made anew for each show and disposed in OnHidden, so a hidden wheel does not react to
        // the count.
        _disposable = CommonData.currentUser?.data?.wheelOfFortuneSpinsRx.Subscribe(ShowSpins);
    }

    protected override void OnHidden()
    {
        _disposable?.Dispose();
        _disposable = null;
    }

    private void ShowSpins(int spins)
    {
        if (spinsAvailableText != null)
        {
            spinsAvailableText.Value = string.Format(CultureInfo.InvariantCulture, SpinsAvailableFormat, spins);
            spinsAvailableText.SceneObject.SetActive(spins > 0);
        }

        NextSpinContainer?.SetActive(spins <= 0);
        spinHint?.SetActive(spins > 0);
        // The old countdown is stopped first, or two routines would write to the same label.
        StopRoutine(_countdown);
        if (spins <= 0 && nextSpinAvailableTimeText != null && CommonData.currentUser?.data is { } profile)
        {
            _countdown = StartRoutine(DailySpin.Countdown(nextSpinAvailableTimeText, profile.wheelOfFortuneSpinUnixTS, DailySpin.Now));
        }
    }

    private IEnumerator Spin(float duration, float targetAngle)
    {
        spinning = true;
        if (spinSfx != null)
        {
            Context.Audio.PlayOneShot(spinSfx);
        }

        var timer = 0f;
        var startAngle = WheelPrizes.Normalize(_rotation);
        var spriteStartAngle = _spriteRotation;
        // Measured from where the wheel rests, so start plus travel is the target angle whatever
        // the last spin left behind.
        var travel = targetAngle - startAngle;
        // Next(0) returns 0, so an empty list gets through this line, and the next one falls back
        // to OutCubic.
        var curveIndex = random.Next(animationCurves.Count);
        var curve = animationCurves.Count > 0 ? animationCurves[curveIndex] : Ease.OutCubic;
        Logger.Debug("Animation Curve No. : " + curveIndex);
        // Makes the first Turn report its segment even if the wheel has not left it, so a prize
        // from an earlier spin is replaced.
        _segmentAtPointer = -1;
        while (timer < duration)
        {
            var f = Easing.Evaluate(curve, timer / duration);
            Turn((travel * f) + startAngle, ((travel * f) - spriteStartAngle) * 4);
            timer += Context.Clock.DeltaTime;
            yield return null;
        }

        // The loop ends before the curve is evaluated at its end, so this last step puts the wheel
        // exactly on the target. It must come before spinning is cleared, or the final segment's
        // report would be ignored.
        Turn(travel + startAngle, (travel - spriteStartAngle) * 4);
        spinning = false;
        DidFinishSpin();
    }

    private void Turn(float wheelDegrees, float spriteDegrees)
    {
        _rotation = wheelDegrees;
        _spriteRotation = spriteDegrees;
        // LocalRotation takes radians, while the angles here are in degrees.
        Rect.LocalRotation = wheelDegrees * MathF.PI / 180f;
        if (spinSpriteTransform != null)
        {
            spinSpriteTransform.Rect.LocalRotation = spriteDegrees * MathF.PI / 180f;
        }

        var atPointer = WheelPrizes.SegmentUnderPointer(wheelDegrees, prize.Count);
        // Work is done only when the segment changes. A frame that jumps over several segments
        // ticks once and reports just the one it ends on.
        if (atPointer == _segmentAtPointer)
        {
            return;
        }

        // The first segment of a spin is silent, since no peg has passed yet.
        if (_segmentAtPointer >= 0 && tick != null)
        {
            Context.Audio.PlayOneShot(tick, 0.5f);
        }

        _segmentAtPointer = atPointer;
        prize[atPointer].MetPointer();
    }
}
