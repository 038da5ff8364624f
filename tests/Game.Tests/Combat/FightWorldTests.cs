/*
 * Plays fights on real physics and judges them by health, events and log lines. Each test makes a
 * World, which lays a floor, builds the player at the origin with camera and weapons, and records
 * the static CombatEvents until it is disposed. The tests put a target or a fighter along +z in
 * front of the player, send key presses, and advance the harness in steps of 0.02 s. Blows,
 * reloads and aiming take game time, so a result can be checked only after enough steps.
 */
using Ironyard.Content.Combat;
using Ironyard.Kits;
using Ironyard.Kits.City;
using Ironyard.Kits.Combat;

namespace Ironyard.Game.Tests.Combat;

/// <summary>
/// The weapons and the fighters on the real physics, driven through the same keys a player
/// presses: a floor, the player with its follow camera, and whoever stands in front of it.
/// </summary>
public class FightWorldTests
{
    sealed class World : IDisposable
    {
        public readonly EngineHarness H = new(dt: 0.02f);
        public readonly GameObject Player;
        public readonly PlayerWeapons Weapons;
        public readonly Health Health;
        public readonly List<(GameObject attacker, GameObject victim)> Struck = new();
        public readonly List<GameObject> Shots = new();

        public World()
        {
            var ground = new GameObject("Ground");
            // A box 1 high centred at -0.5 has its top at y = 0, where the player and the targets
            // are placed.
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.transform.localScale = new Vector3(200f, 1f, 200f);
            ground.AddComponent<BoxCollider>();
            var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
            Player = PlayerKit.Build(Vector3.zero);
            PlayerKit.AttachCamera(Player, cam);
            Weapons = PlayerCombat.AttachTo(Player);
            Health = Player.GetComponent<Health>()!;
            // The events are static and would keep calling this world after its test, so Dispose
            // must remove both handlers.
            CombatEvents.Struck += OnStruck;
            CombatEvents.Shot += OnShot;
            H.Step(10);
        }

        void OnStruck(GameObject a, GameObject v) => Struck.Add((a, v));
        void OnShot(GameObject s, Vector3 _) => Shots.Add(s);

        /// <summary>
        /// Press and release each get a step of their own, so the game sees the key go down and
        /// then up. Without the step between them the press could pass unnoticed. One tap takes
        /// 0.04 s.
        /// </summary>
        public void Tap(KeyCode key)
        {
            VirtualInput.Press(key);
            H.Step();
            VirtualInput.Release(key);
            H.Step();
        }

        /// <summary>A standing target with health, the size of a person.</summary>
        public Health Dummy(Vector3 at)
        {
            var go = new GameObject("Dummy");
            go.transform.position = at;
            var cc = go.AddComponent<CharacterController>();
            cc.height = 1.8f;
            // The centre is half the height, which puts the feet at the object's own position.
            cc.center = new Vector3(0f, 0.9f, 0f);
            var h = go.AddComponent<Health>();
            go.AddComponent<HitReaction>();
            return h;
        }

        public void Dispose()
        {
            CombatEvents.Struck -= OnStruck;
            CombatEvents.Shot -= OnShot;
            // Key state is shared as well, so a key still held by a failed test must not reach the
            // next one.
            VirtualInput.ReleaseAll();
            H.Dispose();
        }
    }

    [Fact]
    public void A_punch_knocks_a_pedestrian_down_and_reports_the_blow()
    {
        using var w = new World();
        var person = Pedestrian.Build(new PopulationModels(), 0);
        person.transform.position = new Vector3(0.2f, 0f, 1.3f);
        var walker = person.GetComponent<Pedestrian>()!;
        w.H.Step(2);

        w.Tap(KeyCode.Mouse0);
        // The blow lands some time after the press, so the test waits up to 40 steps, or 0.8 s.
        Assert.True(w.H.StepUntil(() => walker.isDead, 40), "the pedestrian went down");
        Assert.Contains((w.Player, person), w.Struck);
        // The player stands at the origin and the pedestrian at z = 1.3, so a positive z velocity
        // points away from the punch.
        Assert.True(person.GetComponent<Rigidbody>()!.velocity.z > 0.5f, "thrown away from the punch");
        Assert.Empty(w.Shots);
    }

    [Fact]
    public void Held_fire_throws_the_combo_and_the_fists_beat_a_man_down()
    {
        using var w = new World();
        var foe = w.Dummy(new Vector3(0f, 0f, 1.2f));
        int damaged = 0;
        // Counts only damage credited to the player, so the total is the number of punches that
        // landed.
        foe.Damaged += (_, attacker) => { if (attacker == w.Player) damaged++; };
        VirtualInput.Press(KeyCode.Mouse0);
        // The sums run 14, 28, 56, 70, 84 and 112, so the sixth blow is the first to pass 100. The
        // button stays down throughout, and 400 steps give it 8 seconds.
        Assert.True(w.H.StepUntil(() => foe.IsDead, 400), $"down after {damaged} blows, {foe.Current} left");
        VirtualInput.Release(KeyCode.Mouse0);
        // 14 + 14 + 28 + 14 + 14 + 28 + … for the dummy's 100.
        Assert.Equal(6, damaged);
        Assert.False(foe.GetComponent<CharacterController>()!.enabled); // the fallen no longer block
    }

    [Fact]
    public void An_aimed_shot_hits_what_the_crosshair_is_on_and_uses_a_round()
    {
        using var w = new World();
        var foe = w.Dummy(new Vector3(0f, 0f, 12f));
        var follow = Camera.main!.GetComponent<ThirdPersonCamera>()!;
        follow.pitch = 2f; // looking level at the man
        w.Tap(KeyCode.Alpha2);
        Assert.Equal(PlayerWeapons.Weapon.Pistol, w.Weapons.Current);
        VirtualInput.Press(KeyCode.Mouse1);
        // The aim blends in over time, and 0.6 s is enough for it to pass 0.99 and for the camera
        // to reach its aiming distance.
        w.H.Advance(0.6f);
        Assert.True(w.Weapons.IsAiming);
        Assert.True(w.Weapons.AimBlend > 0.99f);
        // The over-the-shoulder view: closer in than the follow distance, beside the head.
        Assert.Equal(w.Weapons.AimDistance, follow.distance, 2);

        w.Tap(KeyCode.Mouse0);
        // A full magazine holds 12, so one shot leaves 11.
        Assert.Equal(11, w.Weapons.Pistol.Magazine);
        Assert.Equal(new[] { w.Player }, w.Shots);
        Assert.Equal(100f - w.Weapons.Pistol.Damage, foe.Current, 2);
        Assert.Contains((w.Player, foe.gameObject), w.Struck);

        VirtualInput.Release(KeyCode.Mouse1);
        w.H.Advance(0.6f);
        Assert.Equal(4.5f, follow.distance, 2); // back to the follow view
    }

    [Fact]
    public void The_magazine_runs_dry_clicks_and_reloads_from_the_reserve()
    {
        using var w = new World();
        w.Tap(KeyCode.Alpha2);
        w.H.Advance(0.3f);
        // A tap and the wait after it take 0.29 s, which leaves time for every tap to fire. A
        // shorter wait could lose shots and leave rounds in the magazine.
        for (int i = 0; i < 12; i++)
        {
            w.Tap(KeyCode.JoystickButton11); // the pad's right trigger
            w.H.Advance(0.25f);
        }
        Assert.Equal(0, w.Weapons.Pistol.Magazine);
        Assert.Equal(12, w.Shots.Count);
        w.Tap(KeyCode.Mouse0);
        Assert.Equal(12, w.Shots.Count); // the empty click fires nothing
        Assert.True(w.H.Logged("Pistol: click, the magazine is empty"));
        // The click on an empty magazine starts the reload by itself, with no press of R.
        Assert.True(w.Weapons.IsReloading);
        w.H.Advance(w.Weapons.Pistol.ReloadSeconds + 0.1f);
        Assert.Equal(12, w.Weapons.Pistol.Magazine);
        // The reserve began at 36, and 12 of those went into the magazine.
        Assert.Equal(24, w.Weapons.Pistol.Reserve);

        // One shot leaves 11, so R moves a single round: back to 12, with 23 in reserve.
        w.Tap(KeyCode.Mouse0);
        w.Tap(KeyCode.R);
        w.H.Advance(w.Weapons.Pistol.ReloadSeconds + 0.1f);
        Assert.True(w.H.Logged("Pistol: reloaded 1 rounds, 12 in the magazine, 23 in reserve"));
    }

    [Fact]
    public void A_click_on_the_interface_never_fires_but_the_pad_trigger_does()
    {
        using var w = new World();
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var panel = new GameObject("Panel", typeof(RectTransform));
        panel.transform.SetParent(canvas.transform, false);
        var rt = (RectTransform)panel.transform;
        // Anchors from zero to one with no extra size stretch the panel over the whole canvas, so
        // the pointer in the middle of the screen is on it.
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.sizeDelta = Vector2.zero;
        panel.AddComponent<Image>();
        // These clicks need a pointer position as well as a button, so they come from a scripted
        // source and not from Tap.
        var source = new ScriptedInputSource();
        Input.AddSource(source);
        source.MovePointer(new Vector2(Screen.width / 2f, Screen.height / 2f));
        w.Tap(KeyCode.Alpha2);
        w.H.Advance(0.3f);

        source.Press(KeyCode.Mouse0);
        w.H.Advance(1f); // held on the panel: no shot, not even the held repeat
        source.Release(KeyCode.Mouse0);
        w.H.Step();
        Assert.Empty(w.Shots);
        Assert.Equal(12, w.Weapons.Pistol.Magazine);

        // The panel still covers the pointer here, so this shot shows that the trigger is not held
        // back by it.
        w.Tap(KeyCode.JoystickButton11);
        Assert.Single(w.Shots);

        // With the panel gone, the same click at the same place fires. That makes two shots in all
        // and shows that the panel was what stopped the first click.
        panel.SetActive(false);
        w.H.Advance(0.3f);
        source.Press(KeyCode.Mouse0);
        w.H.Step(2);
        source.Release(KeyCode.Mouse0);
        Assert.Equal(2, w.Shots.Count);
    }

    [Theory]
    [InlineData(false, 1.3f)]  // a brawler at arm's reach
    [InlineData(true, 10f)]    // a gunman at pistol range
    public void A_gang_member_hurts_the_player_it_faces(bool armed, float distance)
    {
        using var w = new World();
        // A turn of 180 degrees makes the fighter face back along -z, towards the player at the
        // origin.
        var gang = Fighters.Gang(new Vector3(0f, 0f, distance), 180f, armed);
        Assert.Equal("Enemy", gang.tag);
        w.H.Advance(6f);
        Assert.True(w.Health.Current < PlayerCombat.PlayerHealth, "the player was hurt");
        Assert.Same(gang, w.Health.LastAttacker);
        Assert.Contains((gang, w.Player), w.Struck);
        // Works both ways: a gunman must have fired, and a brawler must not have.
        Assert.Equal(armed, w.Shots.Contains(gang));
        // The gunman kept his ground instead of walking up to punch.
        if (armed) Assert.True((gang.transform.position - w.Player.transform.position).magnitude > 5f);
    }

    [Fact]
    public void A_hit_staggers_a_gang_member_and_its_death_lays_it_down_for_good()
    {
        using var w = new World();
        var gang = Fighters.Gang(new Vector3(0f, 0f, 1.2f), 180f, false);
        var health = gang.GetComponent<Health>()!;
        var reaction = gang.GetComponent<HitReaction>()!;
        w.H.Step(2);
        health.TakeDamage(10f, w.Player);
        // Checked with no step after the blow, so the stagger and the alert must be set within
        // TakeDamage itself.
        Assert.True(reaction.IsStaggered);
        Assert.True(gang.GetComponent<FighterAI>()!.Alerted);
        // The member has already lost 10, so a blow of its full health is more than enough to kill
        // it.
        health.TakeDamage(Fighters.GangHealth, w.Player);
        w.H.Advance(1f);
        Assert.Equal(FighterAI.Mode.Dead, gang.GetComponent<FighterAI>()!.State);
        Assert.Equal(CombatAnimation.DeadState, StateName(gang.GetComponent<Animator>()!));
        // Taken after the death, because the player may have been hit before it. Three more
        // seconds must not lower it.
        float hurt = w.Health.Current;
        w.H.Advance(3f);
        Assert.Equal(hurt, w.Health.Current); // the dead strike no more
    }

    [Fact]
    public void An_officer_is_tagged_police_and_shoots_at_the_player_at_once()
    {
        using var w = new World();
        var officer = Fighters.Officer(new Vector3(0f, 0f, 30f), 180f);
        Assert.Equal(Fighters.PoliceTag, officer.tag);
        // Checked before any step has run: an officer is alerted from the moment it is built,
        // without being hit first.
        Assert.True(officer.GetComponent<FighterAI>()!.Alerted);
        w.H.Advance(10f);
        Assert.Contains(officer, w.Shots);
        Assert.True(w.Health.Current < PlayerCombat.PlayerHealth);
    }

    /// <summary>
    /// IsName can only confirm a name it is given, so any state but the dead one comes back as
    /// "other".
    /// </summary>
    static string StateName(Animator a)
    {
        var info = a.GetCurrentAnimatorStateInfo(0);
        return info.IsName(CombatAnimation.DeadState) ? CombatAnimation.DeadState : "other";
    }
}
