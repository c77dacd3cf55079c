namespace Tenpin.FrontEnd;

/// <summary>The state of a gear detail screen (ball, pin or alley) for the item it shows.</summary>
public enum GEAR_ITEM_STATE
{
    /// <summary>Not owned yet: the screen offers to unlock it.</summary>
    LOCKED,
    /// <summary>The player asked to unlock it: the price to pay shows.</summary>
    PURCHASE,
    /// <summary>The player tried to pay with too little gold.</summary>
    NOT_ENOUGH_GOLD,
    /// <summary>Owned and not the one in use.</summary>
    USE,
    /// <summary>The one in use.</summary>
    EQUIPPED,
}
