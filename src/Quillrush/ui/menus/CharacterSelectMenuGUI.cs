/*
 * Shows the hero the menu's state asks for and turns swipes and keys into button clicks.
 * SetupForHero notes the wanted bundle and starts a load, one at a time; OnAvatarLoaded displays
 * the result and starts another load if the wish has changed meanwhile. Display swaps the figure
 * and fills the texts and stats, so what is on screen can trail what was asked for.
 */
using System.Numerics;
using Microsoft.Xna.Framework.Input;
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.Model;

namespace Quillrush.UI.Menus;

/// <summary>
/// Controller of "CharacterSelectMenu": shows one hero at a time (figure, name, greeting, stats) and the
/// arrows and choose button, whose presses go to the state. Swipes and the arrow keys press the arrows.
/// </summary>
public sealed class CharacterSelectMenuGUI : Component
{
    public SceneObject heroParent = null!;
    public Vector2 heroPosition;
    public float heroScale = 1f;
    public Button nextButton = null!;
    public Button previousButton = null!;
    public Button selectButton = null!;
    public Text nameText = null!;
    public Text greetingText = null!;
    public StatBar healthText = null!;
    public StatBar attackText = null!;
    public StatBar defenseText = null!;
    public SwipeArea swipeArea = null!;
    public PageDots pageDots = null!;

    /// <summary>The greeting and stats plates, shown once a hero is there to fill them.</summary>
    public SceneObject[] heroPlates = [];

    private AvatarFigureView? _currentFigure;
    /// <summary>
    /// The latest request, kept even while another bundle is loading.
    /// </summary>
    private AvatarManagerBundle? _wanted;
    private bool _isLoading;

    public Avatar? currentAvatar { get; private set; }

    /// <summary>The bundle whose avatar is on screen; it may lag the wanted one while a figure loads.</summary>
    public AvatarManagerBundle? DisplayedBundle { get; private set; }

    public bool IsLoading => _isLoading;

    public AvatarFigureView? CurrentFigure => _currentFigure;

    /// <summary>Shows the hero of <paramref name="bundle"/>; asked again while loading, the latest request wins when the load ends.</summary>
    public void SetupForHero(AvatarManagerBundle bundle, int index, int count)
    {
        pageDots.Show(index, count);
        _wanted = bundle;
        // During a load only the dots and the wish change; OnAvatarLoaded picks the wish up
        // afterwards.
        if (_isLoading)
        {
            return;
        }

        // Set before the load is asked for, because a load that answers at once clears the flag in
        // its callback; set afterwards, it would stay on and block later requests.
        _isLoading = true;
        var manager = CommonData.avatarManager;
        if (manager == null)
        {
            Logger.Error("No avatar manager to show heroes with");
            // Cleared again so that a later request can try once more.
            _isLoading = false;
            return;
        }

        manager.LoadAvatarBundleWithId(bundle.avatarId, (avatar, error) => OnAvatarLoaded(bundle, avatar, error));
    }

    protected override void Start()
    {
        swipeArea.Swiped += OnSwiped;
        if (Context.Input != null)
        {
            // Undone in OnDestroy, as the input would otherwise go on calling a destroyed screen.
            Context.Input.KeyPressed += OnKey;
        }
    }

    protected override void OnDestroy()
    {
        swipeArea.Swiped -= OnSwiped;
        if (Context.Input != null)
        {
            Context.Input.KeyPressed -= OnKey;
        }
    }

    private void OnAvatarLoaded(AvatarManagerBundle bundle, Avatar? avatar, string? error)
    {
        // Cleared before anything else, or the follow-up request below would be turned away as
        // still loading.
        _isLoading = false;
        if (IsDestroyed)
        {
            return;
        }

        if (avatar?.Sprites != null)
        {
            Display(bundle, avatar);
        }
        else
        {
            // A failed load leaves the previous hero, with its name and stats, on screen.
            Logger.Error($"Hero {bundle.avatarId} has no figure to show: {error ?? "the avatar describes none"}");
        }

        // Requests made during a load collapse into the last: if B and then C are asked for while
        // A loads, A is displayed, B is skipped and C is loaded next.
        if (_wanted != null && _wanted != bundle)
        {
            // The dots already hold the position of the latest request, so it is passed back
            // unchanged.
            SetupForHero(_wanted, pageDots.Index, pageDots.Count);
        }
    }

    private void Display(AvatarManagerBundle bundle, Avatar avatar)
    {
        SceneObject.Destroy(_currentFigure?.SceneObject);
        var holder = new SceneObject("Hero", heroParent);
        holder.Rect.Place(UiKit.Centre, heroPosition, heroParent.Rect.Size);
        _currentFigure = AvatarFigureView.Create(holder, "Figure", avatar.Sprites!, mirrored: false);
        holder.Rect.LocalScale = Vector2.Zero;
        holder.ScaleTo(heroScale, 0.25f).SetEase(Ease.OutBack);

        currentAvatar = avatar;
        DisplayedBundle = bundle;
        foreach (var plate in heroPlates)
        {
            plate.SetActive(true);
        }

        nameText.Value = avatar.displayName;
        // A hero without a greeting gets an empty text, not a bare pair of quotation marks.
        greetingText.Value = string.IsNullOrEmpty(avatar.greeting) ? string.Empty : $"“{avatar.greeting}”";
        greetingText.SceneObject.Parent?.PressPunch();
        attackText.Show(avatar.baseAttack);
        healthText.Show(avatar.baseHealth);
        defenseText.Show(avatar.baseDefense);
    }

    /// <summary>
    /// A negative direction goes to the next hero, anything else to the previous one. Clicking the
    /// button sends a swipe down the same path as a press.
    /// </summary>
    private void OnSwiped(int direction) => (direction < 0 ? nextButton : previousButton).Click();

    private void OnKey(Keys key)
    {
        // Key presses come from the shared input, not from this screen, so they must be ignored
        // while it is inactive or disabled.
        if (!IsActiveAndEnabled)
        {
            return;
        }

        if (key == Keys.Right)
        {
            nextButton.Click();
        }
        else if (key == Keys.Left)
        {
            previousButton.Click();
        }
        else if (key == Keys.Enter)
        {
            selectButton.Click();
        }
    }
}
