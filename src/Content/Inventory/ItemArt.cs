namespace Ironyard.Content.Inventory;

/// <summary>Pictures for the names the bag, the inventory and the computer shop show, beside the catalogue's own.</summary>
public static class ItemArt
{
    /// <summary>Registers "ItemsImage/" + name for each name that has no picture yet (a drawing, or a lettered tag).</summary>
    public static void Register(IEnumerable<string> names)
    {
        foreach (var name in names.Where(n => n.Length > 0).Distinct())
        {
            string path = ItemPictures.Prefix + name;
            if (Resources.Exists(path)) continue;
            string n = name;
            Resources.RegisterFactory(path, () => ItemPictures.Draw(n));
        }
    }
}
