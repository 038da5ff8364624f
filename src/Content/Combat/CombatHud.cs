/*
 * Builds the combat layer of the HUD once, then redraws it by polling. `Build` lays out the nodes
 * and passes their references to a `CombatHudView` on the same root; from then on the view's
 * `Update` reads the active player's weapons, their health and the enemy counter every frame.
 * Nothing is pushed to it by events, so a new player or level is picked up on the next frame.
 * State kept between frames is small: the last health seen, the time of the last hurt, and the
 * strings already on the labels.
 */
using Ironyard.Game.Levels;
using Ironyard.Kits.Combat;
using static Ironyard.Content.Scenes.MenuWidgets;

namespace Ironyard.Content.Combat;

/// <summary>
/// The fight's pieces of the HUD: the crosshair in the middle (with the pistol out; tight and
/// bright while aiming, red for a moment on a hit), the weapon and its rounds bottom-right, the
/// gang left to beat under the pause button, and a red flash at the screen's edge when the
/// player is hurt. None of it catches the pointer, so clicks go through to the world.
/// </summary>
public static class CombatHud
{
    public const string RootName = "Combat";

    /// <summary>
    /// Siblings are drawn in the order they are created, so the flash is made first and stays
    /// beneath the crosshair and the panels.
    /// </summary>
    public static CombatHudView Build(Transform hud)
    {
        var root = Node(RootName, hud);
        Stretch(root, 0f);
        var view = root.gameObject.AddComponent<CombatHudView>();

        var flash = Box("HurtFlash", root, UiIcons.White, new Color(0.8f, 0.05f, 0.05f, 0f));
        Stretch(flash.rectTransform, 0f);
        flash.raycastTarget = false;
        view.hurtFlash = flash;

        var cross = Node("Crosshair", root);
        cross.anchorMin = cross.anchorMax = cross.pivot = new Vector2(0.5f, 0.5f);
        cross.anchoredPosition = Vector2.zero;
        cross.sizeDelta = new Vector2(80f, 80f);
        view.crosshair = cross;
        // Ticks, shades and directions are parallel lists: index i is the same arm in all three,
        // and `Update` relies on that. Add to them together and in the same order.
        var ticks = new List<Image>();
        foreach (var (name, dir) in new[] { ("Up", new Vector2(0f, 1f)), ("Down", new Vector2(0f, -1f)), ("Left", new Vector2(-1f, 0f)), ("Right", new Vector2(1f, 0f)) })
        {
            // A dark outline under each light tick keeps it readable over sky and over walls.
            var shade = Box(name + "Shade", cross, UiIcons.White, new Color(0f, 0f, 0f, 0.55f));
            var tick = Box(name, cross, UiIcons.White, Color.white);
            foreach (var img in new[] { shade, tick })
            {
                img.raycastTarget = false;
                var rt = img.rectTransform;
                rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
            }
            // Up and Down have an x of exactly 0 and get the tall shape. The shade is 4 units
            // larger both ways (8x20 around 4x16), which leaves a 2 unit border on every side.
            bool vertical = dir.x == 0f;
            tick.rectTransform.sizeDelta = vertical ? new Vector2(4f, 16f) : new Vector2(16f, 4f);
            shade.rectTransform.sizeDelta = vertical ? new Vector2(8f, 20f) : new Vector2(20f, 8f);
            ticks.Add(tick);
            view.tickShades.Add(shade);
            view.tickDirections.Add(dir);
        }
        var dot = Box("Dot", cross, UiIcons.Circle, Color.white);
        dot.raycastTarget = false;
        dot.rectTransform.anchorMin = dot.rectTransform.anchorMax = dot.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        dot.rectTransform.sizeDelta = new Vector2(7f, 7f);
        view.ticks = ticks;
        view.dot = dot;

        var panel = Panel("Weapon", root, new Color(0.06f, 0.08f, 0.12f, 0.78f), 2f);
        var prt = panel.rectTransform;
        // Anchor and pivot share the bottom-right corner, so the offset (-40, 40) is the margin to
        // the screen's edges at whatever size the panel has.
        prt.anchorMin = prt.anchorMax = prt.pivot = new Vector2(1f, 0f);
        prt.sizeDelta = new Vector2(400f, 132f);
        prt.anchoredPosition = new Vector2(-40f, 40f);
        panel.raycastTarget = false;
        view.weaponPanel = panel.gameObject;
        view.weaponName = Label("Name", panel.transform, "FISTS", 34, Muted, TextAnchor.MiddleLeft);
        Place(view.weaponName.rectTransform, 26f, 12f, 200f, 50f);
        view.ammo = Label("Ammo", panel.transform, "", 58, Ink, TextAnchor.MiddleRight);
        Place(view.ammo.rectTransform, 150f, 4f, 226f, 72f);
        view.ammo.fontStyle = FontStyle.Bold;
        view.hint = Label("Hint", panel.transform, "", 26, Muted, TextAnchor.MiddleLeft);
        Place(view.hint.rectTransform, 26f, 80f, 360f, 40f);
        var bar = Box("ReloadBar", panel.transform, UiIcons.White, Accent);
        bar.raycastTarget = false;
        // A filled image is cut off by `fillAmount`, so `Update` can show reload progress without
        // resizing the rectangle.
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        Place(bar.rectTransform, 26f, 120f, 348f, 6f);
        view.reloadBar = bar;

        var gang = Panel("Enemies", root, new Color(0.06f, 0.08f, 0.12f, 0.78f), 2f);
        var grt = gang.rectTransform;
        grt.anchorMin = grt.anchorMax = grt.pivot = new Vector2(1f, 1f);
        grt.sizeDelta = new Vector2(260f, 70f);
        grt.anchoredPosition = new Vector2(-40f, -170f);
        gang.raycastTarget = false;
        view.enemyPanel = gang.gameObject;
        view.enemyText = Label("Text", gang.transform, "", 34, Ink);
        Stretch(view.enemyText.rectTransform, 10f);
        return view;
    }
}

/// <summary>Keeps the fight's HUD pieces in step with the player's weapons, health and the enemy counter.</summary>
public sealed class CombatHudView : Component
{
    public RectTransform? crosshair;
    public List<Image> ticks = new();
    public readonly List<Image> tickShades = new();
    public readonly List<Vector2> tickDirections = new();
    public Image? dot, hurtFlash, reloadBar;
    public GameObject? weaponPanel, enemyPanel;
    public Text? weaponName, ammo, hint, enemyText;

    static readonly Color HitColour = new(1f, 0.25f, 0.2f);

    Health? _health;
    /// <summary>
    /// -1 means no earlier reading, so the first health value seen cannot count as a loss. Negative
    /// infinity puts the last hurt endlessly far back, which clamps the flash to 0 at the start.
    /// </summary>
    float _lastHealth = -1f, _hurtAt = float.NegativeInfinity;
    string? _ammoShown, _hintShown, _nameShown, _enemyShown;

    protected override void Update()
    {
        var weapons = PlayerWeapons.Active;
        // `live` guards each later use of `weapons!`; without a live player the crosshair and
        // weapon panel are hidden, not left with old values.
        bool live = weapons is not null && weapons.gameObject.activeInHierarchy;
        float now = Time.time;

        // The crosshair with the pistol out; closer in while aiming, red just after a hit.
        bool cross = live && weapons!.ShowCrosshair;
        if (crosshair) crosshair!.gameObject.SetActive(cross);
        if (cross)
        {
            float aim = weapons!.AimBlend;
            // The gap runs from the centre to a tick's inner end: 20 from the hip, 9 fully aimed,
            // and 8 more for 0.12 s after a shot. Half a tick's length (8) is added below to place
            // its middle. Aimed and just fired gives a gap of 17, a middle at 25 and a tick from
            // 17 to 33.
            float gap = Mathf.Lerp(20f, 9f, aim) + (now - weapons.LastShotTime < 0.12f ? 8f : 0f);
            bool hit = now - weapons.LastHitTime < 0.18f;
            var colour = hit ? HitColour : new Color(1f, 1f, 1f, Mathf.Lerp(0.55f, 1f, aim));
            for (int i = 0; i < ticks.Count; i++)
            {
                var offset = tickDirections[i] * (gap + 8f);
                ticks[i].rectTransform.anchoredPosition = offset;
                ticks[i].color = colour;
                if (i < tickShades.Count)
                {
                    tickShades[i].rectTransform.anchoredPosition = offset;
                    // The shade takes half the tick's alpha, 0.275 from the hip and 0.5 when
                    // aimed, so outline and tick fade together.
                    tickShades[i].color = new Color(0f, 0f, 0f, 0.5f * colour.a);
                }
            }
            if (dot) dot!.color = colour;
        }

        if (weaponPanel) weaponPanel!.SetActive(live && !weapons!.Holstered);
        if (live && !weapons!.Holstered)
        {
            bool pistol = weapons.Current == PlayerWeapons.Weapon.Pistol;
            Set(weaponName, ref _nameShown, pistol ? "<b>PISTOL</b>" : "<b>FISTS</b>");
            Set(ammo, ref _ammoShown, pistol ? $"{weapons.Pistol.Magazine}<size=34> / {weapons.Pistol.Reserve}</size>" : "");
            // The order of the cases matters: reloading is tested before empty, so a reload begun
            // on an empty magazine reads "Reloading..." and not "R  reload". An empty pistol with
            // 12 in reserve asks for a reload; with 0 it is out of ammo.
            string h = !pistol ? (weapons.HasPistol ? "Click punch   2 pistol" : "Click punch")
                : weapons.IsReloading ? "Reloading..."
                : weapons.Pistol.Empty ? (weapons.Pistol.Reserve > 0 ? "R  reload" : "Out of ammo")
                : "Right mouse aim   1 fists";
            Set(hint, ref _hintShown, h);
            if (ammo) ammo!.color = pistol && weapons.Pistol.Empty ? HitColour : MenuWidgetsInk;
            if (reloadBar)
            {
                reloadBar!.gameObject.SetActive(weapons.IsReloading);
                reloadBar.fillAmount = weapons.ReloadProgress;
            }
        }

        // A red flash at every hit the player takes, fading out.
        _health = live ? weapons!.GetComponent<Health>() : null;
        // Only a drop between two readings starts the flash: 100 to 80 does, healing from 80 to
        // 100 just stores the new value. Losing the live player resets the reading, so the next
        // one's health is not compared with the last one's.
        if (_health is not null)
        {
            if (_lastHealth >= 0f && _health.Current < _lastHealth) _hurtAt = now;
            _lastHealth = _health.Current;
        }
        else _lastHealth = -1f;
        if (hurtFlash)
        {
            // Fades in a straight line over 0.45 s: 0.225 s after a hit k is 0.5 and the alpha
            // 0.16. Death holds k at 0.35 or more, so a tint of about 0.11 stays.
            float k = Mathf.Clamp01(1f - (now - _hurtAt) / 0.45f);
            if (_health is { IsDead: true }) k = Math.Max(k, 0.35f);
            hurtFlash!.color = new Color(0.8f, 0.05f, 0.05f, 0.32f * k);
            hurtFlash.gameObject.SetActive(k > 0f);
        }

        // The gang left to beat, while a fight level counts them.
        var counter = EnemyTaskSysten.Instance;
        // `GangFight.Wire` adds its gang to `TotalTasks`, so a counter still at 0 has no fight to
        // show and the panel stays hidden.
        bool counting = Object.IsLive(counter) && counter!.TotalTasks > 0 && counter.gameObject.activeInHierarchy;
        if (enemyPanel) enemyPanel!.SetActive(counting);
        if (counting) Set(enemyText, ref _enemyShown, $"<b>GANG</b>  {Math.Max(0, counter!.TotalTasks - counter.completedTask)} left");
    }

    static readonly Color MenuWidgetsInk = Scenes.MenuWidgets.Ink;

    /// <summary>
    /// Writes the label only when the text differs from the last one written. Each label needs its
    /// own `shown` variable; sharing one would make a label skip text that another has already
    /// shown. A null label leaves the cache alone.
    /// </summary>
    static void Set(Text? label, ref string? shown, string text)
    {
        if (label is null || text == shown) return;
        shown = text;
        label.text = text;
    }
}
