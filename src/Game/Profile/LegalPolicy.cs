using System.Globalization;
using Ironyard.Game.Audio;

namespace Ironyard.Game.Profile;

/// <summary>
/// The profile-creation screen: a typed name, a gender and a country picked by its flag. The
/// choices are also kept in the preference store, so a profile made once is there on every
/// later start.
/// </summary>
public class LegalPolicy : Component
{
    public const string NameKey = "ProfileName";
    public const string GenderKey = "ProfileGender";
    public const string CountryKey = "ProfileCountry";

    public static readonly Vector2 SelectedSize = new(165f, 110f);
    public static readonly Vector2 UnselectedSize = new(144f, 94f);

    public static LegalPolicy? Instance;

    public SceneEvent Acceptevent = new();
    public int storeidnum;
    public string playername = "";
    public string PlayerAge = "";
    public InputField? inputfield;
    public int characterLimit = 10;
    public Vector2 initialSize;
    public Country[] country = Array.Empty<Country>();
    public Gender[] gender = Array.Empty<Gender>();

    /// <summary>The gender picked last; -1 before any.</summary>
    public int genderid = -1;

    [Serializable]
    public class Country
    {
        public string name = "";
        public GameObject? pin;
        public Outline? outline;
        public RectTransform? recttransform;
        public int id;
    }

    [Serializable]
    public class Gender
    {
        public string name = "";
        public GameObject? Selectbtn;
        public GameObject? UnSelectbtn;
        public GameObject? SelectOppsositebtn;
        public GameObject? UnOppsositebtn;
        public int id;
    }

    protected override void Awake() => SingleInstance.ClaimNewest(ref Instance, this);

    // After the screen's fields are in place; the screen that shows the name opens later.
    protected override void Start()
    {
        if (inputfield) inputfield!.characterLimit = characterLimit;
        LoadSaved();
    }

    /// <summary>Puts back the saved choices, quietly: no sound, no accept event.</summary>
    void LoadSaved()
    {
        playername = Clip(PlayerPrefs.GetString(NameKey, ""));
        if (inputfield) inputfield!.SetTextWithoutNotify(playername);
        int c = PlayerPrefs.GetInt(CountryKey, 0);
        storeidnum = c >= 0 && c < Math.Max(1, country.Length) ? c : 0;
        MarkCountry(storeidnum);
        if (PlayerPrefs.HasKey(GenderKey)) ShowGender(PlayerPrefs.GetInt(GenderKey, 0));
    }

    string Clip(string text) => characterLimit > 0 && text.Length > characterLimit ? text[..characterLimit] : text;

    public void Select_Gender(int genderid)
    {
        ShowGender(genderid);
        PlayerPrefs.SetInt(GenderKey, genderid);
        AudioManager.instance?.Storesounds();
    }

    void ShowGender(int id)
    {
        foreach (var g in gender)
        {
            if (g is null || g.id != id) continue;
            genderid = id;
            Show(g.Selectbtn, true);
            Show(g.UnSelectbtn, false);
            Show(g.SelectOppsositebtn, true);
            Show(g.UnOppsositebtn, false);
        }
    }

    public void Select_Country(int pinid)
    {
        storeidnum = pinid;
        MarkCountry(pinid);
        PlayerPrefs.SetInt(CountryKey, pinid);
        AudioManager.instance?.Storesounds();
        Acceptevent?.Invoke();
    }

    void MarkCountry(int pinid)
    {
        foreach (var c in country)
        {
            if (c is null) continue;
            bool picked = c.id == pinid;
            initialSize = picked ? SelectedSize : UnselectedSize;
            if (c.recttransform) c.recttransform!.sizeDelta = initialSize;
            Show(c.pin, picked);
            if (c.outline) c.outline!.enabled = picked;
        }
    }

    public void EnterInput()
    {
        if (!inputfield) return;
        playername = Clip(inputfield!.text.Trim());
        PlayerPrefs.SetString(NameKey, playername);
        Debug.Log("Profile name set to '" + playername + "'");
    }

    /// <summary>The country's name for an id, empty outside the list.</summary>
    public string CountryName(int id)
    {
        foreach (var c in country)
            if (c is not null && c.id == id) return c.name;
        return "";
    }

    static void Show(GameObject? go, bool shown)
    {
        if (go) go!.SetActive(shown);
    }
}
