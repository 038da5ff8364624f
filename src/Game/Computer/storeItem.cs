namespace Ironyard.Game.Computer;

/// <summary>An item tile of a computer-shop page.</summary>
public class storeItem : Component
{
    public Image? itemImage;
    public new Text? name;
    public Text? price;
    public bool forAd;

    /// <param name="spriteImage">the picture's resource path</param>
    public void Init(string spriteImage, string title, int itemPrice, bool forAd, Action OnClick)
    {
        if (itemImage) ShowPicture(itemImage!, spriteImage);
        if (name) name!.text = title;
        if (price) price!.text = itemPrice.ToString();
        if (GetComponent<Button>() is { } button)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => OnClick());
        }
    }

    /// <summary>The picture at the path; with nothing registered there the image shows none.</summary>
    public static void ShowPicture(Image target, string path)
    {
        var sprite = !string.IsNullOrEmpty(path) && Resources.Exists(path) ? Resources.Load<Sprite>(path) : null;
        target.sprite = sprite;
        target.enabled = sprite is not null;
    }
}
