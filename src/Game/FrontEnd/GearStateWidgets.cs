using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// The widgets of a gear detail screen that follow its <see cref="GEAR_ITEM_STATE"/>, and the one rule of
/// which of them each state shows. The state is read back from what is shown, so the two always agree.
/// </summary>
public sealed class GearStateWidgets
{
    public LabelViewPresenter? name, notEnoughGold;
    public ButtonViewPresenter? unlock, lockButton, buy, freeGold, icon, buyGold, coin, use, select, equipped, check;

    /// <summary>Shows the widgets of <paramref name="state"/> and hides the others.</summary>
    public void Apply(GEAR_ITEM_STATE state)
    {
        bool locked = state == GEAR_ITEM_STATE.LOCKED, purchase = state == GEAR_ITEM_STATE.PURCHASE;
        bool poor = state == GEAR_ITEM_STATE.NOT_ENOUGH_GOLD, use = state == GEAR_ITEM_STATE.USE, inUse = state == GEAR_ITEM_STATE.EQUIPPED;
        name?.Show(!poor);
        notEnoughGold?.Show(poor);
        unlock?.Show(locked);
        lockButton?.Show(locked);
        buy?.Show(purchase);
        freeGold?.Show(purchase || poor);
        icon?.Show(purchase);
        buyGold?.Show(poor);
        coin?.Show(poor);
        this.use?.Show(use);
        select?.Show(use);
        equipped?.Show(inUse);
        check?.Show(inUse);
    }

    /// <summary>Every widget at once (the panel shows or hides).</summary>
    public void ShowAll(bool show)
    {
        name?.Show(show);
        notEnoughGold?.Show(show);
        foreach (var b in Buttons()) b.Show(show);
    }

    public IEnumerable<ButtonViewPresenter> Buttons()
    {
        foreach (var b in new[] { unlock, use, equipped, buyGold, freeGold, buy, lockButton, icon, coin, select, check })
            if (b is not null) yield return b;
    }

    /// <summary>The state the shown widgets stand for, or null when none of its widgets shows (the panel is hidden).</summary>
    public GEAR_ITEM_STATE? Current()
    {
        if (Shown(buy)) return GEAR_ITEM_STATE.PURCHASE;
        if (Shown(buyGold)) return GEAR_ITEM_STATE.NOT_ENOUGH_GOLD;
        if (Shown(use)) return GEAR_ITEM_STATE.USE;
        if (Shown(lockButton)) return GEAR_ITEM_STATE.LOCKED;
        if (Shown(equipped)) return GEAR_ITEM_STATE.EQUIPPED;
        return null;
    }

    private static bool Shown(ViewPresenter? p) => p is not null && p.IsVisible();
}
