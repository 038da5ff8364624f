using Ironyard.Game.Data;

namespace Ironyard.Content.Scenes;

/// <summary>
/// While the wardrobe is open, the rest of the character screen steps aside so the stage's
/// camera shows through, and the stage with the chosen character is on.
/// </summary>
public class WardrobeView : Component
{
    public GameObject? Stage;
    public GameObject? Male;
    public GameObject? Female;
    readonly List<GameObject> hidden = new();

    protected override void OnEnable()
    {
        hidden.Clear();
        if (transform.parent is { } screen)
            for (int i = 0; i < screen.childCount; i++)
            {
                var sibling = screen.GetChild(i).gameObject;
                if (sibling == gameObject || !sibling.activeSelf || sibling.name == "BackButton") continue;
                sibling.SetActive(false);
                hidden.Add(sibling);
            }
        ShowSelected();
        Stage?.SetActive(true);
    }

    public void ShowSelected()
    {
        bool female = PrefReader.ReadInt(PrefKeys.CharacterSelected, 0) == 1;
        Male?.SetActive(!female);
        Female?.SetActive(female);
    }

    protected override void OnDisable()
    {
        Stage?.SetActive(false);
        foreach (var go in hidden) if (go) go.SetActive(true);
        hidden.Clear();
    }
}
