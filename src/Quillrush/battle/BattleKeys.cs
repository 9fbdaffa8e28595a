using Microsoft.Xna.Framework.Input;
using Quillrush.Board;
using Quillrush.Engine.Input;
using Quillrush.UI;
using R3;

namespace Quillrush.Battle;

/// <summary>
/// A battle played from the keyboard: typed letters trace (Backspace takes one back, Enter sends the word, Escape
/// drops it before it would pause), 1 to 4 cast the cards, P pauses and F speeds up the computer's turn. In the
/// player's own turn, its countdown included (a player types as the turn opens), P and F are letters.
/// </summary>
/// <remarks>The board is asked for at each key: the battle screen is wired before its board is set.</remarks>
public sealed class BattleKeys(Func<WordBoard?> board, Func<PowerupPanel?> cards, Action togglePause, Action fastForward)
{
    private static readonly Keys[][] CardKeys = [[Keys.D1, Keys.NumPad1], [Keys.D2, Keys.NumPad2], [Keys.D3, Keys.NumPad3], [Keys.D4, Keys.NumPad4]];

    public IDisposable Attach(InputSystem input)
    {
        input.KeyPressed += KeyPressed;
        input.Typed += Typed;
        var escape = input.InterceptBack(() => board()?.ClearTyped() == true);
        return Disposable.Create(() =>
        {
            input.KeyPressed -= KeyPressed;
            input.Typed -= Typed;
            escape.Dispose();
        });
    }

    private bool IsOwnTurn => board()?.IsOwnTurn == true;

    private void Typed(char character) => board()?.Type(char.ToUpperInvariant(character));

    private void KeyPressed(Keys key)
    {
        switch (key)
        {
            case Keys.Enter:
                board()?.SubmitTyped();
                return;
            case Keys.Back:
                board()?.EraseLetter();
                return;
            case Keys.Pause:
            case Keys.P when !IsOwnTurn:
                togglePause();
                return;
            case Keys.F when !IsOwnTurn:
                fastForward();
                return;
        }

        var slot = Array.FindIndex(CardKeys, keys => keys.Contains(key));
        if (slot >= 0)
        {
            CastCard(slot);
        }
    }

    private void CastCard(int slot)
    {
        var equipped = cards()?._cardInventory?.cardSlots.Where(s => s.Card?.item != null).ToList();
        if (equipped != null && slot < equipped.Count)
        {
            equipped[slot].DidTapCard();
        }
    }
}
