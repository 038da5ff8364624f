namespace Ironyard.Game.Store;

/// <summary>The details panel of an owned main-store item: name, picture and one bar per stat.</summary>
public class ObjectDetails : Component
{
    public Text? ObjectName;
    public Image? ObjectImage;
    public List<ObjectStats> ObjectStatsList = new();

    /// <summary>Rows past the item's stats keep what they showed before.</summary>
    public void Init(string statName, Sprite? objectImage, List<ItemStats> ObjectItemsStats)
    {
        gameObject.SetActive(true);
        if (ObjectName) ObjectName!.text = statName;
        // A picture that is not registered leaves the authored one in place.
        if (ObjectImage && objectImage is not null) ObjectImage!.sprite = objectImage;
        for (int i = 0; i < ObjectItemsStats.Count && i < ObjectStatsList.Count; i++)
        {
            var stat = ObjectItemsStats[i];
            var row = ObjectStatsList[i];
            if (row.Name) row.Name!.text = stat.StatName;
            if (row.Icon && StoreUIManager.LoadImage(stat.Icon) is { } icon) row.Icon!.sprite = icon;
            if (row.Bar) row.Bar!.fillAmount = (float)stat.CurrentStats / stat.TotalStats;
            if (row.Stats) row.Stats!.text = string.Format("{0} / {1}", stat.CurrentStats, stat.TotalStats);
        }
    }
}
