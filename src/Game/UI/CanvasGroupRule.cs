namespace Tenpin.UI;

/// <summary>
/// How widgets show and hide through their canvas groups: showing puts alpha 1 back with the
/// raycast setting the group had when the widget was made, hiding puts alpha 0 and lets the pointer
/// through; a group already at the wanted alpha is left as it is, its raycast setting included.
/// </summary>
internal static class CanvasGroupRule
{
    public static void Apply(CanvasGroup? group, bool blocksRaycastsAtCreation, bool show)
    {
        if (group is null || !group) return;
        if (show)
        {
            if (group.alpha == 1f) return;
            group.alpha = 1f;
            group.blocksRaycasts = blocksRaycastsAtCreation;
        }
        else
        {
            if (group.alpha == 0f) return;
            group.alpha = 0f;
            group.blocksRaycasts = false;
        }
    }

    public static void Apply(CanvasGroup[] groups, bool[] blocksRaycastsAtCreation, bool show)
    {
        for (int i = 0; i < groups.Length; i++) Apply(groups[i], blocksRaycastsAtCreation[i], show);
    }

    /// <summary>Each group's raycast setting now, to restore when the widget shows again.</summary>
    public static bool[] Flags(CanvasGroup[] groups)
    {
        var flags = new bool[groups.Length];
        for (int i = 0; i < groups.Length; i++) flags[i] = groups[i].blocksRaycasts;
        return flags;
    }
}
