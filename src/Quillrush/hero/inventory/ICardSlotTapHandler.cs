using Quillrush.Model;

namespace Quillrush.UI;

/// <summary>What a card slot's taps go to: the inventory view that made it.</summary>
public interface ICardSlotTapHandler
{
    void CardTapped(int index, Card card, ICardSlotTapHandler cardSlotTapHandler);

    void DidTapEquip(int index, Card card);

    void DidTapUnEquip(int index, Card card);

    void DidTapInfo(int index, Card card);
}
