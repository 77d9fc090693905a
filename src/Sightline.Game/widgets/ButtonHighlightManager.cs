using Sightline.Engine;

namespace Sightline.Game.Widgets;

/// <summary>
/// The class-wide registry of highlight groups: buttons that share a group id form a radio group
/// in which one highlighted member clears the others. A group exists while it has members and
/// keeps them in registration order. The map belongs to the current host (a
/// <see cref="HostLocal{T}"/> slot), so a new host starts with no groups.
/// </summary>
public static class ButtonHighlightManager
{
    private static readonly HostLocal<Dictionary<string, List<ButtonHighlightController>>> s_buttonGroups = new();

    private static Dictionary<string, List<ButtonHighlightController>> ButtonGroups =>
        s_buttonGroups.Value ??= new Dictionary<string, List<ButtonHighlightController>>(StringComparer.Ordinal);

    /// <summary>Adds <paramref name="button"/> to <paramref name="groupId"/>, creating the group; a member already in it is not added again.</summary>
    public static void RegisterButton(string groupId, ButtonHighlightController button)
    {
        if (groupId is null || button is null) return;
        Dictionary<string, List<ButtonHighlightController>> groups = ButtonGroups;
        if (!groups.TryGetValue(groupId, out List<ButtonHighlightController>? members))
        {
            members = new List<ButtonHighlightController>(4);
            groups.Add(groupId, members);
        }
        if (!members.Contains(button)) members.Add(button);
    }

    /// <summary>Removes <paramref name="button"/> from its group; the group goes away with its last member.</summary>
    public static void UnregisterButton(string groupId, ButtonHighlightController button)
    {
        if (groupId is null || button is null) return;
        Dictionary<string, List<ButtonHighlightController>> groups = ButtonGroups;
        if (!groups.TryGetValue(groupId, out List<ButtonHighlightController>? members)) return;
        members.Remove(button);
        if (members.Count == 0) groups.Remove(groupId);
    }

    /// <summary>
    /// Highlights <paramref name="highlightedButton"/> and clears every other member of the group,
    /// in registration order. A button outside the group is not highlighted (the members are all
    /// cleared); an unknown group changes nothing.
    /// </summary>
    public static void SetHighlighted(string groupId, ButtonHighlightController? highlightedButton)
    {
        if (!TryGetMembers(groupId, out List<ButtonHighlightController>? members)) return;
        // By index: showing a decoration can wake another member, which then joins the list.
        for (int i = 0; i < members.Count; i++)
        {
            ButtonHighlightController member = members[i];
            if (ReferenceEquals(member, highlightedButton)) member.ShowHighlight();
            else member.HideHighlight();
        }
    }

    /// <summary>Clears the highlight of every member of the group.</summary>
    public static void ClearGroup(string groupId)
    {
        if (!TryGetMembers(groupId, out List<ButtonHighlightController>? members)) return;
        for (int i = 0; i < members.Count; i++) members[i].HideHighlight();
    }

    /// <summary>Clears the highlight of every member of every group.</summary>
    public static void ClearAll()
    {
        foreach (List<ButtonHighlightController> members in ButtonGroups.Values)
            for (int i = 0; i < members.Count; i++) members[i].HideHighlight();
    }

    /// <summary>Members of the group, 0 when it does not exist.</summary>
    public static int GetGroupCount(string groupId) =>
        TryGetMembers(groupId, out List<ButtonHighlightController>? members) ? members.Count : 0;

    private static bool TryGetMembers(string groupId, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out List<ButtonHighlightController>? members)
    {
        members = null;
        return groupId is not null && ButtonGroups.TryGetValue(groupId, out members);
    }
}
