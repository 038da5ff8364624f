/*
 * Exercises talk between NPCs and the player on a simulated floor, with no scene or assets loaded.
 * Npc and Player build the two sides from code, Lines supplies what they say and Box gives each a
 * speech box that starts hidden. A test then steps the harness frame by frame and judges the
 * outcome by flags such as isTalking, by log lines, or by the timeline that Record samples from
 * the boxes. Expected times come from the word count of each line at 0.6 seconds a word, with a
 * few frames of tolerance. The harness belongs to the test instance and is disposed with it.
 */
using Ironyard.Game.Dialogue;
using Ironyard.Game.Flow;
using Ironyard.Kits.City;
using Chat = Ironyard.Game.Dialogue.ChatScriptable;

namespace Ironyard.Game.Tests.Dialogue;

/// <summary>NPC greetings and player conversations on a bare floor: who says what, when, and who is found.</summary>
public class ChatTests : IDisposable
{
    /// <summary>
    /// Frame length of the harness in seconds. The upper time limits below are written as multiples
    /// of it, because a wait can only end on a frame.
    /// </summary>
    const float Dt = 0.02f;
    /// <summary>
    /// Doubles as the bit in the NPCs' collision mask, so player object and mask must change
    /// together or no greeter finds the player.
    /// </summary>
    const int PlayerLayer = 8;
    readonly EngineHarness _h = new(dt: Dt, physics: true);

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Packs the exchanges into a single entry of the given type. Called without exchanges it still
    /// adds the entry, with an empty list, which is a different case from having no entry of that
    /// type.
    /// </summary>
    static Chat Lines(DialogsType type, params (string dialog, string reply)[] exchanges) => new()
    {
        Dialogs = { new Chat.DiaglogsWithType { dialogType = type, CurrentDialogs = exchanges.Select(e => new Chat.chat { Dialog = e.dialog, Reply = e.reply }).ToList() } },
    };

    /// <summary>
    /// The text hangs under the box, so switching the box off hides both. It starts inactive
    /// because Record takes a hidden box as the starting state.
    /// </summary>
    static (GameObject box, Text text) Box(string name)
    {
        var box = new GameObject(name + "Box");
        var text = new GameObject(name + "Text").AddComponent<Text>();
        text.transform.SetParent(box.transform, false);
        box.SetActive(false);
        return (box, text);
    }

    /// <summary>
    /// Builds the NPC on an inactive object and activates it only when lines, state, mask and boxes
    /// are in place, so the chat component wakes with its data set. A field assigned after the
    /// activation could come too late for what it reads at start-up.
    /// </summary>
    static ChatSystem Npc(Vector3 at, float yaw, Chat? lines, DialogsType offers = DialogsType.Greeting,
        CharacterMovementType move = CharacterMovementType.Idle, Vector3[]? path = null, string name = "Npc")
    {
        var go = new GameObject(name) { tag = Tags.Npc };
        go.SetActive(false);
        go.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, yaw, 0f));
        // Kinematic, so gravity and contacts leave the NPC where the test put it, while its
        // capsule can still be hit by sweeps.
        go.AddComponent<Rigidbody>().isKinematic = true;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.height = 1.8f;
        capsule.radius = 0.3f;
        capsule.center = new Vector3(0f, 0.9f, 0f);
        if (path is not null)
        {
            // The path sits on an object of its own and not under the NPC, so the waypoints stay
            // put while the walker moves. With loop off the walk ends at the last point.
            var waypoints = new GameObject(name + "Path").AddComponent<WaypointPath>();
            waypoints.points = path;
            waypoints.loop = false;
            go.AddComponent<PathMover>().path = waypoints;
        }
        var chat = go.AddComponent<ChatSystem>();
        chat.ChatData = lines;
        chat.thisCharacterState = new CharacterState { characterMovementType = move, CharacterConversationType = offers };
        chat.DialogCollisionLayerMask = 1 << PlayerLayer;
        (chat.DialogBox, chat.DialogText) = Box(name);
        go.SetActive(true);
        return chat;
    }

    /// <summary>
    /// Unlike Npc this object is active from the start, so the chat component is added first and
    /// gets its lines and boxes right afterwards, before any frame has run. The position and yaw
    /// are local, which matters only when a parent is given.
    /// </summary>
    static PlayerChatSystem Player(Vector3 at, float yaw, Chat? lines, Transform? parent = null)
    {
        var go = new GameObject("Player") { tag = Tags.Player, layer = PlayerLayer };
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localRotation = Quaternion.Euler(0f, yaw, 0f);
        go.AddComponent<Rigidbody>().isKinematic = true;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.height = 1.8f;
        capsule.radius = 0.3f;
        capsule.center = new Vector3(0f, 0.9f, 0f);
        var chat = go.AddComponent<PlayerChatSystem>();
        chat.ChatData = lines;
        (chat.DialogBox, chat.DialogText) = Box("Player");
        return chat;
    }

    /// <summary>
    /// One exchange of 2 and 3 words: the player's line takes 1.2 s and the answer 1.8 s, 3.0 s in
    /// all. The tests that advance 4 s after Ask rely on this length.
    /// </summary>
    static readonly Chat Conversation = Lines(DialogsType.NormalConversation, ("Hi there", "Hello to you"));

    /// <summary>What shows in the speech boxes, each change with its time: (seconds, speaker, text), "" for a hidden box.</summary>
    List<(float t, string who, string text)> Record(float seconds, params (string who, GameObject box, Text text)[] boxes)
    {
        var seen = new List<(float, string, string)>();
        // Starting from "" means a box that is hidden when recording begins adds no entry; one
        // already showing is recorded at time 0.
        var last = boxes.Select(_ => "").ToArray();
        float t0 = Time.time;
        // Samples before it steps, so whatever Ask did just before the call is seen at time 0. The
        // <= gives one more sample than there are frames in the span, which catches a change made
        // by the last full frame.
        for (int f = 0; f <= Math.Ceiling(seconds / Dt); f++)
        {
            for (int i = 0; i < boxes.Length; i++)
            {
                // A hidden box and a shown box with empty text both read as "", so the record
                // can't tell them apart.
                string now = boxes[i].box.activeSelf ? boxes[i].text.text : "";
                if (now != last[i]) seen.Add((Time.time - t0, boxes[i].who, now));
                last[i] = now;
            }
            _h.Step();
        }
        return seen;
    }

    // ---- word time ------------------------------------------------------------------------

    [Theory]
    [InlineData("Hello", 1)]
    [InlineData("one two three four five six seven eight nine ten", 10)]
    [InlineData("", 1)]
    [InlineData("two  spaces", 3)]
    [InlineData(" leading", 2)]
    [InlineData("trailing ", 2)]
    [InlineData("Hi, how are you today?", 5)]
    public void A_line_counts_the_pieces_between_single_spaces_and_shows_for_six_tenths_of_a_second_each(string line, int words)
    {
        // Every single space separates two pieces, empty ones included: "two  spaces" gives "two",
        // "" and "spaces", so 3, and an empty line is still one piece. This keeps the time of a
        // line from ever being zero.
        Assert.Equal(words, ChatTiming.WordCount(line));
        Assert.Equal(words * 0.6f, ChatTiming.Seconds(line), 4);
    }

    // ---- greetings -------------------------------------------------------------------------

    [Theory]
    [InlineData("Hey", 0.6f)]
    [InlineData("one two three four five six seven eight nine ten", 6f)]
    public void A_greeting_stays_its_word_time_before_the_player_answers(string greeting, float seconds)
    {
        var npc = Npc(new Vector3(0f, 0f, 5f), 180f, Lines(DialogsType.Greeting, (greeting, "Hi back")));
        var player = Player(Vector3.zero, 0f, Conversation);
        // The 3 s on top of the greeting's time hold the answer "Hi back", 2 words or 1.2 s, and
        // the closing of both boxes.
        var seen = Record(seconds + 3f, ("npc", npc.DialogBox!, npc.DialogText!), ("player", player.DialogBox!, player.DialogText!));

        var greeted = seen.First(s => s.who == "npc" && s.text == greeting);
        var answer = seen.First(s => s.who == "player" && s.text == "Hi back");
        // The lower limit only forgives float rounding, so an early answer fails; the upper one
        // allows the two frames it can take for the wait to end and the answer to appear.
        Assert.InRange(answer.t - greeted.t, seconds - 1e-3f, seconds + 2 * Dt);
        Assert.True(_h.Logged("The Replay is Hi back"));
        // The greeter's box stays up while the player answers, and both close when the answer ends.
        Assert.DoesNotContain(seen, s => s.who == "npc" && s.text == "" && s.t < answer.t + 0.6f * 2 - 1e-3f);
        Assert.Contains(seen, s => s.who == "npc" && s.text == "" && s.t > answer.t);
    }

    [Fact]
    public void A_player_who_stays_in_front_is_greeted_again_no_sooner_than_eight_seconds_after_each_answer()
    {
        var npc = Npc(new Vector3(0f, 0f, 4f), 180f, Lines(DialogsType.Greeting, ("Hello there", "Hi")));
        var player = Player(Vector3.zero, 0f, Conversation);
        // A full round is 1.2 s of greeting, 0.6 s of answer and 8 s of pause, about 9.8 s, so 40
        // s leaves room for the three greetings demanded below.
        var seen = Record(40f, ("npc", npc.DialogBox!, npc.DialogText!), ("player", player.DialogBox!, player.DialogText!));

        var greetings = seen.Where(s => s.who == "npc" && s.text == "Hello there").Select(s => s.t).ToList();
        var answersEnd = seen.Where(s => s.who == "player" && s.text == "").Select(s => s.t).ToList();
        Assert.True(greetings.Count >= 3, $"greeted {greetings.Count} times");
        for (int i = 1; i < greetings.Count; i++)
        {
            // The pause is measured from the end of the answer and not from the previous greeting,
            // so each greeting is paired with the last closing of the player's box before it.
            float lastAnswerEnd = answersEnd.Last(e => e < greetings[i]);
            Assert.InRange(greetings[i] - lastAnswerEnd, 8f - 1e-3f, 8f + 3 * Dt);
        }
    }

    [Theory]
    [InlineData(10.5f, true)]  // the player's near side within the sweep plus its radius
    [InlineData(30f, false)]   // far down the street
    public void A_greeter_greets_a_player_in_reach_and_looks_for_one_far_off_without_allocating(float distance, bool greeted)
    {
        var npc = Npc(new Vector3(0f, 0f, distance), 180f, Lines(DialogsType.Greeting, ("Hello", "Hi")));
        Player(Vector3.zero, 0f, Conversation);
        // Two frames before measuring, so that start-up work and first-time allocations do not
        // count against the sweep.
        _h.Step();
        _h.Step();
        // Two windows, the cheaper one counts: a sweep costs in both, while a one-off (a method
        // compiled again by the tiered JIT under load) lands in one only.
        long perStep = long.MaxValue;
        for (int window = 0; window < 2; window++)
        {
            // The counter covers this thread alone, so tests running in parallel on other threads
            // do not add to it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100 && !npc.thisCharacterState.isTalking; i++) _h.Step();
            // Dividing by 100 is right for the far row, where isTalking stays false and all the
            // steps run. In the near row the loop ends as soon as the talk starts, and perStep is
            // not checked there.
            perStep = Math.Min(perStep, (GC.GetAllocatedBytesForCurrentThread() - before) / 100);
        }
        Assert.Equal(greeted, npc.thisCharacterState.isTalking);
        // Every greeter looks every frame: a sweep for a player who is far off would cost each of them every frame.
        if (!greeted) Assert.True(perStep < 16, $"{perStep} bytes a step");
    }

    [Fact]
    public void A_player_walking_up_from_far_off_is_greeted()
    {
        var npc = Npc(new Vector3(0f, 0f, 40f), 180f, Lines(DialogsType.Greeting, ("Hello", "Hi")));
        var player = Player(Vector3.zero, 0f, Conversation);
        _h.Advance(1f);
        Assert.False(npc.thisCharacterState.isTalking);
        // Closes the gap from 40 m to 6 m in one jump. The greeter has already looked in vain for
        // a second and must still notice within 0.2 s, ten frames, so any shortcut for a distant
        // player has to be re-evaluated as the player moves.
        player.transform.position = new Vector3(0f, 0f, 34f);
        _h.Advance(0.2f);
        Assert.True(npc.thisCharacterState.isTalking);
    }

    [Theory]
    [InlineData(DialogsType.NormalConversation)]
    [InlineData(DialogsType.Fight)]
    public void An_npc_offering_a_conversation_or_a_fight_never_greets(DialogsType offers)
    {
        // The NPC carries greeting lines as well, so its silence can only come from the kind of
        // talk it offers and not from a lack of lines.
        var lines = new Chat { Dialogs = { Lines(offers, ("Move along", "Fine")).Dialogs[0], Lines(DialogsType.Greeting, ("Hello", "Hi")).Dialogs[0] } };
        var npc = Npc(new Vector3(0f, 0f, 3f), 180f, lines, offers);
        var player = Player(Vector3.zero, 0f, Conversation);
        // Longer than the 8 s pause between greetings, so a greeting that was merely delayed would
        // show up too.
        _h.Advance(15f);
        Assert.False(npc.thisCharacterState.isTalking);
        Assert.False(npc.DialogBox!.activeSelf);
        Assert.False(player.isTalking);
        Assert.False(_h.Logged("The Replay is"));
    }

    [Fact]
    public void A_greeter_ignores_what_is_not_the_player_in_front_of_it()
    {
        var npc = Npc(new Vector3(0f, 0f, 4f), 180f, Lines(DialogsType.Greeting, ("Hello", "Hi")));
        // Widens the mask so that the sweep does hit the crate standing 1.5 m ahead. With the
        // player's layer alone the crate would be filtered out and the check on what was hit would
        // go untested.
        npc.DialogCollisionLayerMask = Physics.DefaultRaycastLayers;
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(0f, 0.5f, 1.5f);
        crate.AddComponent<BoxCollider>();
        _h.Advance(3f);
        Assert.False(npc.thisCharacterState.isTalking);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_npc_without_lines_of_its_kind_says_so_once_and_never_greets(bool emptyList)
    {
        // Two ways to lack lines: an entry of the right type with nothing in it, or entries of
        // another type only. Both must end in the same single warning.
        var lines = emptyList ? Lines(DialogsType.Greeting) : Lines(DialogsType.Fight, ("Beat it", "Okay"));
        var npc = Npc(new Vector3(0f, 0f, 3f), 180f, lines);
        Player(Vector3.zero, 0f, Conversation);
        _h.Advance(5f);
        Assert.False(npc.thisCharacterState.isTalking);
        // Five seconds are 250 frames, so a warning repeated in the per-frame look would fail
        // here.
        Assert.Single(_h.Log, l => l.StartsWith("[Warning]") && l.Contains("it will not greet"));
    }

    // ---- motion ------------------------------------------------------------------------------

    public static IEnumerable<object[]> MovementTypes() => Enum.GetValues<CharacterMovementType>().Select(m => new object[] { m });

    /// <summary>
    /// The rows come from the enum itself, so a pose added later is tested without touching this
    /// class, and it has to stand still unless it is Walk.
    /// </summary>
    [Theory]
    [MemberData(nameof(MovementTypes))]
    public void Only_a_walker_moves_along_its_path_and_every_other_pose_stands_still(CharacterMovementType move)
    {
        var start = new Vector3(0f, 0f, 0f);
        // Offers a conversation instead of a greeting so that no talk can interrupt the walk.
        // Every pose gets the same path, which shows that the pose decides about moving and not
        // the presence of a path.
        var npc = Npc(start, 90f, Lines(DialogsType.NormalConversation, ("a", "b")), DialogsType.NormalConversation, move,
            new[] { start, new Vector3(20f, 0f, 0f) });
        _h.Advance(3f);
        float moved = (npc.transform.position - start).magnitude;
        Assert.Equal(move == CharacterMovementType.Walk, npc.splineMove!.enabled);
        if (move == CharacterMovementType.Walk) Assert.True(moved > 2f, $"walked {moved} m");
        else Assert.True(moved < 1e-4f, $"{move} moved {moved} m");
    }

    // ---- conversations ----------------------------------------------------------------------------

    [Fact]
    public void A_three_exchange_conversation_alternates_player_line_and_npc_answer_each_for_its_word_time()
    {
        // In a conversation the NPC speaks the Reply of the player's exchange. Its own lines are
        // filled with "unused", which would appear in the recorded sequence if they were ever
        // taken.
        var npc = Npc(new Vector3(0f, 0f, 3f), 180f, Lines(DialogsType.Greeting, ("unused", "unused")), DialogsType.NormalConversation);
        var player = Player(Vector3.zero, 0f, Lines(DialogsType.NormalConversation,
            ("Hi there", "Hello to you"),                          // 2 words, then 3
            ("I am new in town", "Welcome"),                       // 5, then 1
            ("Where is the shop?", "Down the road")));             // 4, then 3
        // One frame first, so that the new objects have started before Ask sweeps for them.
        _h.Step();
        player.Ask();
        // The six lines have 18 words together, 10.8 s, and the rest of the 14 s would reveal
        // anything said after the end.
        var seen = Record(14f, ("npc", npc.DialogBox!, npc.DialogText!), ("player", player.DialogBox!, player.DialogText!));

        (string who, string text, float at)[] expected =
        {
            ("player", "Hi there", 0f), ("player", "", 1.2f), ("npc", "Hello to you", 1.2f), ("npc", "", 3.0f),
            ("player", "I am new in town", 3.0f), ("player", "", 6.0f), ("npc", "Welcome", 6.0f), ("npc", "", 6.6f),
            ("player", "Where is the shop?", 6.6f), ("player", "", 9.0f), ("npc", "Down the road", 9.0f), ("npc", "", 10.8f),
        };
        // Changes within one frame have no order between the two boxes: compare each speaker's own sequence.
        foreach (var who in new[] { "player", "npc" })
        {
            var want = expected.Where(e => e.who == who).ToArray();
            var got = seen.Where(e => e.who == who).ToArray();
            Assert.Equal(want.Select(e => e.text), got.Select(e => e.text));
            // Each change lands within a frame or so of its time per line before it, the waits' frame rounding adding up.
            for (int i = 0; i < want.Length; i++)
            {
                // Two entries, showing and hiding, belong to each spoken line, so index / 2 + 1 is
                // the number of waits that have run by then. "Down the road" at index 10 gives 6,
                // a tolerance of six frames or 0.12 s. The lookup needs each expected entry to be
                // unique, which the times ensure.
                int linesBefore = Array.IndexOf(expected, want[i]) / 2 + 1;
                Assert.InRange(got[i].t, want[i].at - 1e-3f, want[i].at + linesBefore * Dt + 1e-3f);
            }
        }
        Assert.False(player.isTalking);
        Assert.False(player.WaitingForRelply);
        // The index has moved past the last of the exchanges 0 to 2, so it equals their count when
        // the conversation is over.
        Assert.Equal(3, player.dialogIndex);
        // The NPC stays marked as talking once it has answered.
        Assert.True(npc.thisCharacterState.isTalking);
        Assert.Equal(new[] { "Hello to you", "Welcome", "Down the road" },
            _h.Log.Where(l => l.Contains("The Replay is ")).Select(l => l[(l.IndexOf("The Replay is ", StringComparison.Ordinal) + 14)..]));
    }

    [Fact]
    public void A_finished_conversation_raises_the_npcs_event_once()
    {
        var npc = Npc(new Vector3(0f, 0f, 3f), 180f, Conversation, DialogsType.NormalConversation);
        var player = Player(Vector3.zero, 0f, Conversation);
        int ended = 0;
        npc.OnConversationEnded.AddListener(() => ended++);
        _h.Step();
        player.Ask();
        // At 2 s the NPC is still in its answer, which runs from 1.2 s to 3.0 s, so the event must
        // not have come yet. The next 2 s pass the end.
        _h.Advance(2f);
        Assert.Equal(0, ended);
        _h.Advance(2f);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void Asking_while_answering_a_greeting_or_during_a_conversation_changes_nothing()
    {
        var greeter = Npc(new Vector3(0f, 0f, 3f), 180f, Lines(DialogsType.Greeting, ("Hey", "Good morning to you")));
        var player = Player(Vector3.zero, 0f, Lines(DialogsType.NormalConversation, ("one two", "three four")));
        Assert.True(_h.StepUntil(() => player.isTalking, 200), "the player answers the greeting");
        // Ask logs a "Hit: " line for what its sweep touches, so an unchanged count shows that the
        // call returned before sweeping.
        int hits = _h.Log.Count(l => l.Contains("Hit: "));
        player.Ask();
        _h.Step();
        Assert.Equal(hits, _h.Log.Count(l => l.Contains("Hit: ")));
        Assert.Equal("Good morning to you", player.DialogText!.text);

        Assert.True(_h.StepUntil(() => !player.isTalking, 400));
        player.Ask();
        Assert.True(player.isTalking);
        hits = _h.Log.Count(l => l.Contains("Hit: "));
        // Player line and answer take 1.2 s each. The first extra Ask comes at 0.5 s, in the
        // player's own line, the second at 1.4 s, in the NPC's answer, and by 2.9 s the
        // conversation of 2.4 s has to be over.
        _h.Advance(0.5f);
        player.Ask();
        _h.Advance(0.9f);
        player.Ask();
        Assert.Equal(hits, _h.Log.Count(l => l.Contains("Hit: ")));
        _h.Advance(1.5f);
        Assert.False(player.isTalking);
        Assert.Single(_h.Log, l => l.EndsWith("The Replay is three four"));
        Assert.Equal(1, player.dialogIndex);
    }

    [Theory]
    [InlineData(0f, 0f, 3f, true)]     // in front
    [InlineData(0.9f, 0f, 6f, true)]   // in front, off to the side within the sphere
    [InlineData(0f, 0f, 10.5f, true)]  // its near side within the sweep plus the radius
    [InlineData(0f, 0f, -3f, false)]   // behind
    [InlineData(3f, 0f, 0f, false)]    // beside
    [InlineData(0f, 0f, 11.6f, false)] // beyond the sweep plus the radius
    public void Ask_finds_only_npcs_within_the_sweep_in_front(float x, float y, float z, bool found)
    {
        // The NPC's capsule has a radius of 0.3 m, so the row at 10.5 m has its near side at 10.2
        // m and the one at 11.6 m at 11.3 m. The reach of the sweep, radius included, must lie
        // between the two.
        var npc = Npc(new Vector3(x, y, z), 180f, Conversation, DialogsType.NormalConversation);
        var player = Player(Vector3.zero, 0f, Conversation);
        _h.Step();
        // NpcInReach and Ask have to agree in every row, since the first tells whether the second
        // would start a talk.
        Assert.Equal(found, player.NpcInReach());
        player.Ask();
        Assert.Equal(found, player.isTalking);
        Assert.Equal(found, _h.Logged("Hit: Npc : tag is : npc"));
        // The sweep starts at the player and touches the player's own capsule as well, so this
        // line is logged even when no NPC is found and must not start a talk.
        Assert.True(_h.Logged("Hit: Player : tag is : Player"));
        Assert.True(_h.Logged("(0.00, 0.00, 0.00) -- (0.00, 0.00, 1.00)"), string.Join("\n", _h.Log));
    }

    [Fact]
    public void Under_a_parent_the_sweep_starts_from_the_local_position()
    {
        var parent = new GameObject("Carrier");
        parent.transform.position = new Vector3(50f, 0f, 0f);
        // The player is at local (0, 0, 0) and world (50, 0, 0), with one NPC 3 m ahead of each
        // point. Only the one ahead of the local coordinates, read as a world position, may be
        // hit; sweeping from the world position would swap the results.
        var atLocal = Npc(new Vector3(0f, 0f, 3f), 180f, Conversation, DialogsType.NormalConversation, name: "AtLocal");
        var atWorld = Npc(new Vector3(50f, 0f, 3f), 180f, Conversation, DialogsType.NormalConversation, name: "AtWorld");
        var player = Player(Vector3.zero, 0f, Conversation, parent.transform);
        _h.Step();
        player.Ask();
        Assert.True(_h.Logged("Hit: AtLocal : tag is : npc"));
        Assert.False(_h.Logged("Hit: AtWorld"));
        _h.Advance(4f);
        Assert.True(atLocal.thisCharacterState.isTalking);
        Assert.False(atWorld.thisCharacterState.isTalking);
    }

    [Fact]
    public void A_player_without_conversation_lines_asks_for_nothing_and_says_so_once()
    {
        // Stands in reach, so the missing talk can only be due to the player having no
        // conversation lines.
        Npc(new Vector3(0f, 0f, 3f), 180f, Conversation, DialogsType.NormalConversation);
        var player = Player(Vector3.zero, 0f, Lines(DialogsType.Greeting, ("a", "b")));
        _h.Step();
        player.Ask();
        // The second call shows that the warning is given once and not per press.
        player.Ask();
        Assert.False(player.isTalking);
        Assert.False(_h.Logged("Hit: "));
        Assert.Single(_h.Log, l => l.StartsWith("[Warning]") && l.Contains("talking does nothing"));
    }

    [Fact]
    public void A_talk_goal_counts_a_conversation_with_its_npc_only_while_it_is_lit()
    {
        var npc = Npc(new Vector3(0f, 0f, 3f), 180f, Conversation, DialogsType.NormalConversation, name: "Keeper");
        var player = Player(Vector3.zero, 0f, Conversation);
        var marker = new GameObject("Task");
        // Switched off before the goal is added, so the goal has not been active when the first
        // conversation ends.
        marker.SetActive(false);
        var goal = marker.AddComponent<TalkGoal>();
        goal.Npc = "Keeper";
        int done = 0;
        goal.Talked.AddListener(() => done++);
        _h.Step();
        player.Ask();
        _h.Advance(4f);
        Assert.Equal(0, done);

        marker.SetActive(true);
        // No frame runs between lighting the marker and this Ask, so the goal must be ready to
        // count from its activation on. The earlier, unlit conversation must not be credited
        // afterwards, hence 1 and not 2.
        player.Ask();
        _h.Advance(4f);
        Assert.Equal(1, done);
        Assert.Same(npc, goal.Target);
    }
}
