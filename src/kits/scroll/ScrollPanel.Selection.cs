namespace Lumwick.Orvu.Kits;

public sealed partial class ScrollPanel
{
    /// <summary>
    /// Arms the built-in selector of a mode: an existing one of that kind stays and is given this panel again, every other
    /// selector goes. The mode setting itself is left as it is.
    /// </summary>
    public void ChangeItemSelectionMode(ItemSelectionMode mode)
    {
        switch (mode)
        {
            case ItemSelectionMode.Click:
                ArmSelector<ScrollPanelItemSelectorClick>();
                break;
            case ItemSelectionMode.Drag:
                ArmSelector<ScrollPanelItemSelectorDrag>();
                break;
            default:
                throw new InvalidOperationException("不能单独设置Custom模式，应当调用ChangeItemSelectionMode<T>()方法！");
        }
    }

    /// <summary>Arms a selector of any kind, removing the others, and sets the mode to match it.</summary>
    public void ChangeItemSelectionMode<T>()
        where T : ScrollPanelItemSelectorBase
    {
        _customItemSelectionModeSet = false;
        var selector = ArmSelector<T>();
        switch (selector)
        {
            case ScrollPanelItemSelectorClick:
                itemSelectionMode = ItemSelectionMode.Click;
                break;
            case ScrollPanelItemSelectorDrag:
                itemSelectionMode = ItemSelectionMode.Drag;
                break;
            default:
                itemSelectionMode = ItemSelectionMode.Custom;
                _customItemSelectionModeSet = true;
                break;
        }
    }

    private T ArmSelector<T>()
        where T : ScrollPanelItemSelectorBase
    {
        T? kept = null;
        var selectors = Common.ListPool<ScrollPanelItemSelectorBase>.Get();
        foreach (var selector in Node.GetComponents(selectors))
        {
            if (kept is null && selector.GetType() == typeof(T))
            {
                kept = (T)selector;
                continue;
            }

            selector.SetScroll(null);
            selector.DestroyNow();
        }

        Common.ListPool<ScrollPanelItemSelectorBase>.Recycle(selectors);
        kept ??= Node.AddComponent<T>();
        kept.SetScroll(this);
        return kept;
    }
}
