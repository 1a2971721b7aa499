/*
 * Runs animators on a headless host with fixed frame times, so that poses, events and state
 * changes can be worked out by hand and compared. Clip turns inline JSON into a clip, Robot builds
 * a small object tree whose names match the track paths of the shared Reach clip, and Door builds
 * a controller for the state machine test. A test first sets up objects and controller, then runs
 * frames, then reads the transforms, the animator, the log or the count of awake animators.
 * Further tests feed faulty clips and controllers to the checks, and load assets from a temporary
 * folder.
 */
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Engine.Host;

namespace Lanternfish.Tests.Engine;

public class AnimationTests
{
    /// <summary>Records the messages an animation event sends to its object.</summary>
    public sealed class EventReceiver : Component
    {
        /// <summary>
        /// Filled by the methods below, whose names must equal the "message" texts in the clips. An
        /// "arg" in the event arrives as the parameter, so { "message": "Half", "arg": 3 } adds
        /// "Half 3".
        /// </summary>
        public readonly List<string> Got = new();
        public void Begin() => Got.Add("Begin");
        public void Half(int n) => Got.Add("Half " + n);
        public void End() => Got.Add("End");
    }

    /// <summary>
    /// Also runs while the static field Reach is initialised, so it must not come to depend on a
    /// static field declared after Reach.
    /// </summary>
    private static AnimationClip Clip(string json) => AnimationClip.Parse(json, "Anim/test");

    /// <summary>An object with an arm, a hand under it and a lamp, and an animator on it.</summary>
    private static (Animator Anim, Transform Arm, Transform Hand, GameObject Lamp) Robot(World world, AnimatorController c)
    {
        // The names and nesting are part of the contract with the clips: a track path such as
        // "arm/hand" is followed from the object that holds the animator. Renaming an object here
        // would leave its track without a target.
        var root = new GameObject(world, "Robot");
        var arm = new GameObject(world, "arm", root.Transform).Transform;
        // A start position that no clip here uses, so a pose that was not applied shows up. The
        // blend test also takes it as its starting point.
        arm.LocalPosition = new Vector3(9, 9, 9);
        var hand = new GameObject(world, "hand", arm).Transform;
        var lamp = new GameObject(world, "lamp", root.Transform);
        // Starts hidden, so that the "active" track of Reach has something to change at 0.5 s.
        lamp.SetActive(false);
        var anim = root.AddComponent<Animator>();
        anim.Controller = c;
        return (anim, arm, hand, lamp);
    }

    /// <summary>
    /// Covers three kinds of track. Position runs straight between its keys, so x is 2 * t;
    /// rotation keys are Euler angles in degrees; an active track holds a key's value until the
    /// next key, so the lamp is off at 0.25 s and on from 0.5 s. Tests share this one clip, so none
    /// may change it.
    /// </summary>
    private static readonly AnimationClip Reach = Clip("""
        // A reach: the arm slides out, the hand turns, the lamp comes on half way.
        {
          "length": 1,
          "tracks": [
            { "path": "arm", "property": "position", "keys": [[0, [0, 0, 0]], [1, [2, 0, 0]]] },
            { "path": "arm/hand", "property": "rotation", "curve": "smooth", "keys": [[0, [0, 0, 0]], [1, [0, 90, 0]]] },
            { "path": "lamp", "property": "active", "keys": [[0, false], [0.5, true]] }
          ]
        }
        """);

    [Fact]
    public void A_clip_poses_the_objects_under_its_animator_at_the_sampled_times()
    {
        using var host = new HeadlessHost();
        // A quarter second has an exact binary value, so the play head reaches 0.5 and 1 without
        // rounding drift and the positions can be compared exactly.
        host.FrameTime = 0.25f;
        var (anim, arm, hand, lamp) = Robot(host.World, new AnimatorController { States = { new AnimatorState("reach", Reach) } });
        // The first frame already moves the play head, so the first row of the table below is 0.25
        // s and not 0.
        host.RunFrame();
        // Time in the clip is game time since the state began; smooth keys ease in and out (0.25 -> 0.15625).
        foreach (var (t, x, yaw, lit) in new[] { (0.25f, 0.5f, 14.0625f, false), (0.5f, 1f, 45f, true), (0.75f, 1.5f, 75.9375f, true), (1f, 2f, 90f, true) })
        {
            // Each row is checked before the next frame runs, so row n belongs to frame n. The
            // smooth curve is s * s * (3 - 2 * s): at 0.75 it gives 0.5625 * 1.5 = 0.84375, which
            // times 90 degrees is 75.9375.
            Assert.Equal(t, anim.StateTime, 4);
            Assert.Equal(new Vector3(x, 0, 0), arm.LocalPosition);
            // Compares by the angle between the rotations, because rounding, or a quaternion with
            // all signs turned, would upset a comparison of components.
            Assert.True(Quat.Angle(Quat.Euler(0, yaw, 0), hand.LocalRotation) < 0.01f, $"hand at {t} s: {hand.LocalEulerAngles}");
            Assert.Equal(lit, lamp.ActiveSelf);
            host.RunFrame();
        }
        // Past the end it holds the last pose, and nothing is touched any more.
        var version = arm.Version;
        host.RunFrames(20);
        Assert.Equal(new Vector3(2, 0, 0), arm.LocalPosition);
        Assert.Equal(version, arm.Version);
        Assert.False(anim.IsMoving);

        // Played again it starts over; a loop wraps its play head.
        anim.Play("reach");
        // Play on the state that is already current resets its time, so one frame later the clip
        // stands at 0.25 s and x is 2 * 0.25 = 0.5.
        host.RunFrame();
        Assert.Equal(new Vector3(0.5f, 0, 0), arm.LocalPosition);
    }

    [Fact]
    public void A_blend_goes_from_where_the_objects_stand_to_the_new_clip()
    {
        using var host = new HeadlessHost();
        host.FrameTime = 0.1f;
        // With a single key the track has the same value over the whole clip, so any movement seen
        // below comes from the blend and not from the clip.
        var hold = Clip("""{ "length": 1, "loop": true, "tracks": [{ "path": "arm", "property": "position", "keys": [[0, [4, 0, 0]]] }] }""");
        var c = new AnimatorController
        {
            States = { new AnimatorState("rest"), new AnimatorState("hold", hold) },
            Parameters = { new AnimatorParameter("go") },
            Transitions = { new AnimatorTransition("rest", "hold", "go") { Blend = 0.4f } },
        };
        var (anim, arm, _, _) = Robot(host.World, c);
        anim.SetTrigger("go");
        host.RunFrame();                // the transition: weight 0, still at the start pose
        Assert.Equal("hold", anim.CurrentState);
        Assert.Equal(new Vector3(9, 9, 9), arm.LocalPosition);
        host.RunFrames(2);              // 0.2 of 0.4 s
        // The weight is 0.2 / 0.4 = 0.5, half way from (9, 9, 9) to (4, 0, 0): x = 9 + (4 - 9) *
        // 0.5 = 6.5, y and z = 4.5. The blend starts from where the arm stood, since "rest" has no
        // clip to supply a pose.
        Assert.Equal(new Vector3(6.5f, 4.5f, 4.5f), arm.LocalPosition);
        // Brings the blend to 0.5 s, past its 0.4 s, so the old pose no longer has a share.
        host.RunFrames(3);
        Assert.Equal(new Vector3(4, 0, 0), arm.LocalPosition);
        // A still looping pose rests once the blend is done.
        host.RunFrame();
        Assert.False(anim.IsMoving);
    }

    [Fact]
    public void An_animation_event_sends_its_message_once_per_pass()
    {
        using var host = new HeadlessHost();
        host.FrameTime = 0.1f;
        // The track list may be empty, or left out as in the next clip; events need no track. A
        // loop may have an event at time 0 but not at its length, where it would fall together
        // with the start of the next pass.
        var loop = Clip("""
            { "length": 1, "loop": true, "tracks": [],
              "events": [{ "time": 0, "message": "Begin" }, { "time": 0.5, "message": "Half", "arg": 3 }] }
            """);
        var once = Clip("""{ "length": 0.5, "events": [{ "time": 0.5, "message": "End" }] }""");
        var c = new AnimatorController
        {
            States = { new AnimatorState("loop", loop), new AnimatorState("once", once) },
        };
        var root = new GameObject(host.World, "Fish");
        // The receiver sits on the same object as the animator, which is where events are sent.
        var got = root.AddComponent<EventReceiver>().Got;
        var anim = root.AddComponent<Animator>();
        anim.Controller = c;

        // Passes begin at 0, 1 and 2 s, and the half-way event falls at 0.5, 1.5 and 2.5 s, so the
        // run covers three pairs.
        host.RunSeconds(2.55);
        Assert.Equal(new[] { "Begin", "Half 3", "Begin", "Half 3", "Begin", "Half 3" }, got);

        // One long frame over two passes sends each event once for each pass it crossed.
        got.Clear();
        // The frame goes from just after the half of the third pass to the same place two passes
        // on. It crosses 3, 3.5, 4 and 4.5 s in that order, hence two pairs that begin with
        // "Begin".
        host.FrameTime = 2f;
        host.RunFrame();
        Assert.Equal(new[] { "Begin", "Half 3", "Begin", "Half 3" }, got);

        // Entering a state again is a new pass from its start.
        got.Clear();
        host.FrameTime = 0.1f;
        // The state was already "loop", so this also shows that an event at time 0 belongs to the
        // start of a pass: the first 0.1 s frame sends "Begin" and does not yet reach "Half".
        anim.Play("loop");
        host.RunFrame();
        Assert.Equal(new[] { "Begin" }, got);

        // A clip that does not loop sends its end event once, however long it is held.
        got.Clear();
        anim.Play("once");
        // Runs 2.5 s past the end of the 0.5 s clip, so an event sent again while the last pose is
        // held would be listed more than once.
        host.RunSeconds(3);
        Assert.Equal(new[] { "End" }, got);
        Assert.False(anim.IsMoving);
    }

    /// <summary>
    /// The first state listed is the one the machine starts in, as no default is named. A null
    /// source lets a transition leave from any state, "!" asks for a bool to be off, and ExitTime
    /// counts passes of the clip, so 1 means once through. States and parameters have separate
    /// names: "Open", "Closed" and "idle" rely on that.
    /// </summary>
    private static AnimatorController Door(AnimationClip breaking) => new()
    {
        States = { new AnimatorState("Closed"), new AnimatorState("Open"), new AnimatorState("Broken", breaking), new AnimatorState("idle") },
        Parameters =
        {
            new AnimatorParameter("Open"), new AnimatorParameter("Close"), new AnimatorParameter("Break"),
            // The same name as a state.
            new AnimatorParameter("idle", AnimatorParameterKind.Bool),
        },
        Transitions =
        {
            new AnimatorTransition("Closed", "Open", "Open"),
            new AnimatorTransition("Open", "Closed", "Close"),
            new AnimatorTransition(null, "Broken", "Break"),
            new AnimatorTransition("Broken", "Closed") { ExitTime = 1 },
            new AnimatorTransition(null, "idle", "idle"),
            new AnimatorTransition("idle", "Closed", "!idle"),
        },
    };

    [Fact]
    public void Triggers_bools_and_exit_times_move_the_state_machine()
    {
        using var host = new HeadlessHost();
        host.FrameTime = 0.1f;
        var anim = new GameObject(host.World, "Door").AddComponent<Animator>();
        anim.Controller = Door(Clip("""{ "length": 0.5 }"""));
        var seen = new List<string>();
        // Added after the controller is set, so the list compared below starts with the first
        // change and does not hold the initial "Closed".
        anim.StateChanged += seen.Add;
        Assert.Equal("Closed", anim.CurrentState);

        // A trigger with no way out of the current state waits until one exists; one transition per frame.
        anim.SetTrigger("Close");
        host.RunFrame();
        Assert.Equal("Closed", anim.CurrentState);
        anim.SetTrigger("Open");
        // Setting a trigger does not move the machine by itself; the transition is taken in the
        // next frame.
        Assert.Equal("Closed", anim.CurrentState);
        host.RunFrame();
        Assert.Equal("Open", anim.CurrentState);
        host.RunFrame();
        Assert.Equal("Closed", anim.CurrentState); // the waiting "Close"
        // Taking a transition uses up its trigger. If it stayed set, the door would close again as
        // soon as it was next opened.
        Assert.False(anim.IsTriggerSet("Close"));

        // From any state; then out again when its clip has played once.
        anim.SetTrigger("Break");
        host.RunFrame();
        Assert.Equal("Broken", anim.CurrentState);
        // A state entered by a transition starts at time 0 in that frame. Four more frames bring
        // it to 0.4 s of its 0.5 s clip, and the fifth completes the pass that ExitTime = 1 waits
        // for.
        host.RunFrames(4);
        Assert.Equal("Broken", anim.CurrentState);
        host.RunFrame();
        Assert.Equal("Closed", anim.CurrentState);

        // A bool holds: "idle" is entered once, not again every frame while the bool stays on.
        anim.SetBool("idle", true);
        // Closed is left through the transition from any state, which would also match while
        // "idle" is current. The single "idle" in the list below shows that it is not taken again.
        host.RunFrames(5);
        Assert.Equal("idle", anim.CurrentState);
        Assert.True(anim.GetBool("idle"));
        anim.SetBool("idle", false);
        host.RunFrame();
        Assert.Equal("Closed", anim.CurrentState);

        // Unlike a trigger, Play changes the state and raises StateChanged at once: "Open" is in
        // the list below though no frame has run.
        anim.Play("Open");
        Assert.Equal(new[] { "Open", "Closed", "Broken", "Closed", "idle", "Closed", "Open" }, seen);

        // Names that do not exist, and a bool call on a trigger, are logged and change nothing;
        // they do not throw. The state stays "Open".
        anim.Play("Flying");
        anim.SetTrigger("Jump");
        anim.SetBool("Open", true);
        Assert.Equal("Open", anim.CurrentState);
        Assert.Equal(1, host.LogRecorder.Count("no animator state \"Flying\""));
        Assert.Equal(1, host.LogRecorder.Count("no animator parameter \"Jump\""));
        Assert.Equal(1, host.LogRecorder.Count("animator parameter \"Open\" is a trigger"));
    }

    [Fact]
    public void A_still_animator_is_left_out_of_the_frame_until_something_wakes_it()
    {
        using var host = new HeadlessHost();
        host.FrameTime = 0.1f;
        // Two equal keys: the clip loops and has a length, yet its pose does not change, so the
        // animator can rest.
        var pose = Clip("""{ "length": 1, "loop": true, "tracks": [{ "path": "arm", "property": "position", "keys": [[0, [1, 2, 3]], [1, [1, 2, 3]]] }] }""");
        var wave = Clip("""{ "length": 1, "loop": true, "tracks": [{ "path": "arm", "property": "position", "keys": [[0, [0, 0, 0]], [0.5, [0, 1, 0]], [1, [0, 0, 0]]] }] }""");
        // Gives each robot a controller of its own, while the clips are shared between them. The
        // first state, "pose", is the one a robot starts in.
        AnimatorController Controller() => new()
        {
            States = { new AnimatorState("pose", pose), new AnimatorState("wave", wave), new AnimatorState("reach", Reach), new AnimatorState("none") },
            Parameters = { new AnimatorParameter("wave") },
            Transitions = { new AnimatorTransition(null, "wave", "wave") },
        };
        // One robot for each way to be still: a looping clip with a constant pose, a clip that has
        // ended, and a state without a clip.
        var robots = Enumerable.Range(0, 3).Select(_ => Robot(host.World, Controller())).ToArray();
        robots[1].Anim.Play("reach");
        robots[2].Anim.Play("none");
        // 1.2 s, enough for the one-second Reach clip to end and its animator to drop out.
        host.RunFrames(12);
        var system = AnimationSystem.For(host.World);
        Assert.Equal(0, system.AwakeCount);
        Assert.Equal(new Vector3(1, 2, 3), robots[0].Arm.LocalPosition);
        // ToArray takes the versions now. A lazy sequence would read them after the hundred frames
        // and compare them with themselves.
        var versions = robots.Select(r => r.Arm.Version).ToArray();
        host.RunFrames(100);
        Assert.Equal(versions, robots.Select(r => r.Arm.Version).ToArray());

        // A trigger wakes one; a moving loop keeps it in the frame; hidden, it drops out and comes back when shown.
        robots[0].Anim.SetTrigger("wave");
        // The trigger wakes the animator at once, before a frame has taken the transition.
        Assert.True(robots[0].Anim.IsMoving);
        host.RunFrames(5);
        Assert.Equal("wave", robots[0].Anim.CurrentState);
        Assert.Equal(1, system.AwakeCount);
        robots[0].Anim.GameObject.SetActive(false);
        // Hiding shows in the count after the next frame, and so does showing again below.
        host.RunFrame();
        Assert.Equal(0, system.AwakeCount);
        var hidden = robots[0].Arm.LocalPosition;
        host.RunFrames(3);
        Assert.Equal(hidden, robots[0].Arm.LocalPosition);
        robots[0].Anim.GameObject.SetActive(true);
        host.RunFrame();
        Assert.Equal(1, system.AwakeCount);
    }

    [Fact]
    public void The_legacy_animation_plays_clips_and_rests_when_stopped()
    {
        using var host = new HeadlessHost();
        host.FrameTime = 0.1f;
        var root = new GameObject(host.World, "Fan");
        var arm = new GameObject(host.World, "arm", root.Transform).Transform;
        // Reach also has tracks for "arm/hand" and "lamp", so these objects must exist although
        // the test looks at the arm.
        new GameObject(host.World, "hand", arm);
        new GameObject(host.World, "lamp", root.Transform);
        var anim = root.AddComponent<Animation>();
        // Speed scales the clip's time: two frames of 0.1 s at speed 2 put it at 0.4 s, so x is 2
        // * 0.4 = 0.8.
        anim.States.Add(new AnimationState { Name = "reach", Clip = Reach, Speed = 2 });
        anim.Play("reach");
        host.RunFrames(2);
        Assert.Equal(new Vector3(0.8f, 0, 0), arm.LocalPosition);
        // Seven frames at double speed make 1.4 s of clip time, past its length of 1 s. The clip
        // does not loop, so playing ends by itself and the arm keeps the last pose.
        host.RunFrames(5);
        Assert.Null(anim.Playing);
        Assert.Equal(new Vector3(2, 0, 0), arm.LocalPosition);
        Assert.Equal(0, AnimationSystem.For(host.World).AwakeCount);
    }

    /// <summary>
    /// Each row is a faulty clip and the parts its message must contain, joined by "|", so a part
    /// cannot itself contain that sign. Rows combine faults on purpose, to show that parsing goes
    /// on after the first. In the third, key 0 has two numbers, the key at 2 s is beyond the length
    /// of 1, and 0.5 comes after 2.
    /// </summary>
    public static TheoryData<string, string> BadClips => new()
    {
        { """{ "loop": 1, "tracks": {}, "colour": 3 }""", "no \"length\"|\"loop\" is not true or false|\"tracks\" is not a list|unknown key \"colour\"" },
        { """{ "length": 1, "tracks": [{ "path": "a", "property": "size", "keys": [] }] }""", "\"property\" is not one of position, rotation, scale, active" },
        { """{ "length": 1, "tracks": [{ "path": "a", "property": "position", "keys": [[0, [0, 0]], [2, [1, 1, 1]], [0.5, [0, 0, 0]]] }] }""",
          "key 0 is not [x, y, z]|a key at 2 s lies outside the clip|the key at 0.5 s does not come after the key before it" },
        { """{ "length": 1, "tracks": [{ "path": "a", "property": "active", "keys": [[0, 1]] }, { "path": "a", "property": "active", "keys": [[0, true]] }] }""",
          "key 0 of an active track is not true or false|a second track of the same property of the same object" },
        { """{ "length": 1, "loop": true, "events": [{ "time": 1, "message": "Go" }, { "time": 0.5 }, { "message": "" }] }""",
          "at the end of a looping clip|event 1: no \"message\"|event 2: no \"time\"" },
        { """{ "length": -1 }""", "length -1 is not a positive number of seconds" },
    };

    [Theory]
    [MemberData(nameof(BadClips))]
    public void A_bad_clip_is_refused_with_every_fault(string json, string faults)
    {
        var e = Assert.Throws<InvalidDataException>(() => AnimationClip.Parse(json));
        // Checks that the parts are present, not their order, so a further fault in the message
        // would not fail the test.
        foreach (var part in faults.Split('|')) Assert.Contains(part, e.Message);
    }

    [Fact]
    public void A_bad_animator_controller_is_refused_with_every_fault()
    {
        // Nothing is checked while the controller is built; the faults come out together when
        // Validate is called. "!go" fails because "go" is first declared as a trigger, and
        // ExitTime fails because "A" has no clip whose passes could be counted.
        var bad = new AnimatorController
        {
            States = { new AnimatorState("A"), new AnimatorState("A"), new AnimatorState("B", Speed: -1) },
            Parameters = { new AnimatorParameter("go"), new AnimatorParameter("go", AnimatorParameterKind.Bool) },
            DefaultState = "Z",
            Transitions =
            {
                new AnimatorTransition("Q", "A", "go"), new AnimatorTransition(null, "R"), new AnimatorTransition("A", "B", "!go", "fly"),
                new AnimatorTransition("A", "B") { ExitTime = 1 },
            },
        };
        var e = Assert.Throws<FormatException>(bad.Validate);
        foreach (var part in new[] { "\"A\" twice", "parameter \"go\" twice", "speed -1", "default state \"Z\"", "from unknown state \"Q\"",
                     "to unknown state \"R\"", "no trigger, no condition and no exit time", "\"fly\" is not a parameter", "a trigger cannot be asked to be off",
                     "an exit time needs a clip in \"A\"" })
            Assert.Contains(part, e.Message);
    }

    [Fact]
    public void Controllers_and_clips_load_from_the_assets_folder_and_a_template_names_them()
    {
        // A folder of its own for the run, so the asset files cannot clash with another run; the
        // finally block removes it even if a check fails.
        var dir = Directory.CreateTempSubdirectory("lanternfish-anim-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Anim", "Controllers"));
            // An asset is named by its path below the folder without the extension: this file is
            // "Anim/wave", as the controller below refers to it.
            File.WriteAllText(Path.Combine(dir, "Anim", "wave.json"), """{ "length": 1, "loop": true, "tracks": [{ "path": "arm", "property": "position", "keys": [[0, [0, 0, 0]], [0.5, [0, 1, 0]], [1, [0, 0, 0]]] }] }""");
            File.WriteAllText(Path.Combine(dir, "Anim", "Controllers", "robot.json"), """
                // The robot: waves when told.
                { "default": "stand",
                  "parameters": [{ "name": "wave", "kind": "trigger" }, { "name": "idle", "kind": "bool", "default": true }],
                  "states": [{ "name": "stand" }, { "name": "wave", "clip": "Anim/wave", "speed": 2 }],
                  "transitions": [{ "from": "*", "to": "wave", "when": ["wave"], "blend": 0.1 }] }
                """);
            // Faulty in three ways at once: a clip that has no file, a transition without a
            // source, and a condition on an undeclared parameter.
            File.WriteAllText(Path.Combine(dir, "Anim", "Controllers", "broken.json"), """
                { "states": [{ "name": "a", "clip": "Anim/gone" }], "transitions": [{ "to": "a", "when": ["x"] }] }
                """);
            File.WriteAllText(Path.Combine(dir, "Robot.json"), """
                { "name": "Robot", "components": [{ "type": "Animator", "fields": { "Controller": { "asset": "Anim/Controllers/robot" } } }],
                  "children": [{ "name": "arm" }] }
                """);
            // Declared inside the try block, so the host is disposed before the folder is deleted.
            using var host = new HeadlessHost();
            var db = new AssetDatabase(dir);
            // Set before the template is instantiated, because the template's Controller field
            // names an asset that has to be looked up.
            host.World.SetService(db);
            var robot = TemplateLoader.Instantiate(db.LoadRequired<Template>("Robot"), host.World);
            var anim = robot.GetComponent<Animator>()!;
            Assert.Equal("stand", anim.CurrentState);
            Assert.True(anim.GetBool("idle"));
            Assert.Equal(2f, anim.Controller!.States[1].Speed);
            // The same instance, not an equal one: the clip the controller refers to and a direct
            // load share one cached object.
            Assert.Same(db.Load<AnimationClip>("Anim/wave"), anim.Controller.States[1].Clip);

            // The order in the tuple matters: its parts are evaluated from left to right, so the
            // load writes its error before the last log line is read. The faults are reported
            // together in that one line.
            var (_, error) = (db.Load<AnimatorController>("Anim/Controllers/broken"), host.LogRecorder.Lines.Last());
            foreach (var part in new[] { "Anim/Controllers/broken", "asset \"Anim/gone\" not found", "transition 0: no \"from\"", "\"x\" is not a parameter" })
                Assert.Contains(part, error);

            // The controller keeps its clips in use.
            db.ReleaseUnused(host.World);
            // Had the clip been released, this load would parse the file again and return another
            // instance, and Same would fail.
            Assert.Same(anim.Controller.States[1].Clip, db.Load<AnimationClip>("Anim/wave"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
