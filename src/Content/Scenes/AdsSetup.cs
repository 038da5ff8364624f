using Ironyard.Game.Services;

namespace Ironyard.Content.Scenes;

/// <summary>Builds the advertising managers of the menu scene and the image-ad panel.</summary>
public static class AdsSetup
{
    /// <summary>
    /// Puts the ad manager and the second SDK's manager on their own children of
    /// <paramref name="host"/>, both with the authored ad configuration. A duplicate from a
    /// reloaded menu scene then removes only its own child.
    /// </summary>
    public static MaxAdsManager Attach(GameObject host)
    {
        var data = Resources.Load<AdsData>(ContentPaths.AdsData);

        var adsObject = new GameObject("MaxAdsManager");
        adsObject.transform.SetParent(host.transform, false);
        var ads = adsObject.AddComponent<MaxAdsManager>();
        ads.AndroidAdData = data;

        var secondObject = new GameObject("SecondAdsManager");
        secondObject.transform.SetParent(host.transform, false);
        var second = secondObject.AddComponent<SecondAdsManager>();
        second.AndroidAdData = data;

        return ads;
    }

    /// <summary>
    /// The full-screen panel shown behind the big image banner, built inactive under a canvas
    /// object, with a close control; it becomes the manager's <c>imageInterstitalAD</c>.
    /// </summary>
    public static ImageInterstitalAD BuildImagePanel(Transform canvas, MaxAdsManager ads)
    {
        var panel = new GameObject("ImageInterstitalAD", typeof(RectTransform));
        panel.SetActive(false);
        panel.transform.SetParent(canvas, false);
        var rect = (RectTransform)panel.transform;
        rect.anchorMin = Vector2.zero;
        rect.anchorMax = Vector2.one;
        rect.offsetMin = Vector2.zero;
        rect.offsetMax = Vector2.zero;
        panel.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.85f);
        var imagePanel = panel.AddComponent<ImageInterstitalAD>();

        var close = new GameObject("Close", typeof(RectTransform));
        close.transform.SetParent(panel.transform, false);
        var closeRect = (RectTransform)close.transform;
        closeRect.anchorMin = closeRect.anchorMax = new Vector2(1f, 1f);
        closeRect.pivot = new Vector2(1f, 1f);
        closeRect.anchoredPosition = new Vector2(-40f, -40f);
        closeRect.sizeDelta = new Vector2(96f, 96f);
        var closeImage = close.AddComponent<Image>();
        closeImage.sprite = UiIcons.Close;
        var button = close.AddComponent<Button>();
        button.targetGraphic = closeImage;
        button.onClick.AddListener(imagePanel.CloseAD);

        ads.imageInterstitalAD = imagePanel;
        return imagePanel;
    }
}
