using Sightline.Engine;

namespace Sightline.Game.Settings;

/// <summary>
/// A tab bar whose tabs are made from <see cref="tabPrefab"/> and select pages by index. Selecting
/// a tab clears <see cref="pageContainer"/> and asks <see cref="onTabSelected"/> to build the page;
/// selecting the current tab again does nothing. Tabs are only added, never removed.
/// </summary>
public sealed class SettingsTabGroup : Behaviour
{
    public ObjectTemplate? tabPrefab;
    public Transform? tabContainer;
    public Transform? pageContainer;

    /// <summary>Builds the page of the tab index just selected.</summary>
    public Action<int>? onTabSelected;

    public readonly List<SettingsTab> tabs = new();
    public readonly List<string> tabNames = new();
    public int currentIndex = -1;

    public int CurrentIndex => currentIndex;

    public int TabCount => tabs.Count;

    /// <summary>Adds a tab; the first one added is selected at once.</summary>
    public void AddTab(string tabName)
    {
        if (tabPrefab is null || tabContainer == null)
        {
            Host.Log.Error("[SettingsTabGroup] tabPrefab或tabContainer未设置！");
            return;
        }
        GameObject go = tabPrefab.Instantiate(tabContainer);
        SettingsTab tab = go.GetComponent<SettingsTab>() ?? go.AddComponent<SettingsTab>();
        tab.Setup(tabName, tabs.Count, this);
        tabs.Add(tab);
        tabNames.Add(tabName);
        if (tabs.Count == 1) SelectTab(0);
    }

    /// <summary>Selects the page of <paramref name="index"/>; out of range or already current: nothing happens.</summary>
    public void SelectTab(int index)
    {
        if (index < 0 || index >= tabs.Count || index == currentIndex) return;
        if (currentIndex >= 0 && currentIndex < tabs.Count) tabs[currentIndex].SetActive(false);
        ClearPageContainer();
        currentIndex = index;
        tabs[index].SetActive(true);
        onTabSelected?.Invoke(index);
    }

    public void SelectTab(SettingsTab tab)
    {
        ArgumentNullException.ThrowIfNull(tab);
        SelectTab(tab.pageIndex);
    }

    /// <summary>
    /// Destroys every row of the page, last to first. Each is also switched off at once, so the new
    /// page built in the same frame is laid out without the rows still waiting for the end of the frame.
    /// </summary>
    public void ClearPageContainer()
    {
        if (pageContainer == null) return;
        for (int i = pageContainer.ChildCount - 1; i >= 0; i--)
        {
            GameObject row = pageContainer.GetChild(i).GameObject;
            if (row.IsDestroyed) continue;
            row.SetActive(false);
            Destroy(row);
        }
    }

    /// <summary>The tab's caption, or an empty string outside 0 … count − 1.</summary>
    public string GetTabName(int index) => index >= 0 && index < tabNames.Count ? tabNames[index] : "";
}
