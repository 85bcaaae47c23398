namespace Zelmar.Protocol;

/// <summary>
/// What travels in place of a card id or a slot that the receiving device may not know, when the room
/// hides the hands. 0 is a real card id (and slot A), so the mask is a value no card or slot ever has.
/// </summary>
public static class HiddenValue
{
    public const int Masked = -1;
}
