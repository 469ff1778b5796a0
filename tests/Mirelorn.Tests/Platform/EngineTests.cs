using System.Collections;
using System.Numerics;
using Mirelorn.Platform;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Platform;

public sealed class EngineTests : IDisposable
{
    readonly TestGame _game = new();
    static readonly List<string> Calls = new();

    sealed class Recorder : Behaviour
    {
        public string Tag = "";
        public int Fixed, Frames, Received;
        public object? LastArg;
        public Recorder? Other;
        protected internal override void Awake() => Calls.Add(Tag + ".Awake");
        protected internal override void OnEnable() => Calls.Add(Tag + ".OnEnable");
        protected internal override void Start() => Calls.Add(Tag + ".Start");
        protected internal override void Update() { if (Frames++ == 0) Calls.Add(Tag + ".Update"); }
        protected internal override void FixedUpdate() => Fixed++;
        protected internal override void OnDisable() => Calls.Add(Tag + ".OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Tag + ".OnDestroy");
        public void Hit(int amount) { Received += amount; LastArg = amount; }
        public void Ping() => Received++;
    }

    /// <summary>An empty scene with one recorder, set up before its Awake like every scene object.</summary>
    GameHost StartWith(Action build)
    {
        Calls.Clear();
        var host = _game.Start("Test", extraScenes: e => e.RegisterScene("Test", build));
        host.Step();
        return host;
    }

    [Fact]
    public void A_root_kept_on_top_is_drawn_and_tapped_above_roots_made_after_it_until_it_goes()
    {
        SceneObject top = null!, later = null!;
        var host = StartWith(() =>
        {
            top = SceneObject.Create("OnTop");
            top.size = new Vector2(200, 200);
            top.AddComponent<Button>();
            Engine.Current.KeepOnTop(top);
        });
        later = SceneObject.Create("Later");
        later.size = new Vector2(200, 200);
        later.AddComponent<Button>();
        Behaviour.DontDestroyOnLoad(later);
        var roots = host.Engine.Roots.ToList();
        Assert.True(roots.IndexOf(top) > roots.IndexOf(later));
        Assert.Same(top.GetComponent<Button>(), Ui.HitTest(host.Engine, Vector2.Zero));
        Assert.Equal("under OnTop", Sight.WhyNotReachable(later.GetComponent<Button>()!));
        // Only a root can be kept on top, and one destroyed leaves the order as it was.
        Assert.Throws<ArgumentException>(() => host.Engine.KeepOnTop(SceneObject.Create("Child", later)));
        top.Destroy();
        host.Step();
        Assert.Same(later.GetComponent<Button>(), Ui.HitTest(host.Engine, Vector2.Zero));
    }

    [Fact]
    public void Call_points_come_in_their_documented_order()
    {
        var host = StartWith(() => SceneObject.Create("A").AddComponent<Recorder>(r => r.Tag = "a"));
        host.Step();
        var a = host.Engine.Find("A")!;
        a.SetActive(false);
        a.SetActive(true);
        a.Destroy();
        Assert.Null(host.Engine.Find("A"));
        host.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.OnDisable", "a.OnEnable", "a.OnDisable", "a.OnDestroy"], Calls);
    }

    [Fact]
    public void A_component_switched_off_in_its_scene_starts_only_when_switched_on()
    {
        var host = StartWith(() => SceneObject.Create("A").AddComponent<Recorder>(r => { r.Tag = "a"; r.enabled = false; }));
        host.Step();
        Assert.Equal(["a.Awake"], Calls);
        host.Engine.Find("A")!.GetComponent<Recorder>()!.enabled = true;
        host.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update"], Calls);
    }

    [Fact]
    public void Named_messages_reach_every_component_and_a_missing_receiver_only_logs()
    {
        var host = StartWith(() =>
        {
            var o = SceneObject.Create("Target");
            o.AddComponent<Recorder>(r => r.Tag = "1");
            o.AddComponent<Recorder>(r => r.Tag = "2");
        });
        var target = host.Engine.Find("Target")!;
        target.SendMessage("Hit", 17);
        target.SendMessage("Ping");
        Assert.All(target.GetComponents<Recorder>(), r => Assert.Equal(18, r.Received));
        Log.ClearRecent();
        target.SendMessage("NoSuchMethod", "x");
        Assert.Single(Log.Recent);
        Assert.Contains("ERROR SendMessage NoSuchMethod has no receiver", Log.Recent[0]);
    }

    [Fact]
    public void Time_scale_0_stops_timed_sequences_and_physics_steps_but_not_frames()
    {
        var ticks = 0;
        var host = StartWith(() => SceneObject.Create("A").AddComponent<Recorder>());
        var r = host.Engine.Find("A")!.GetComponent<Recorder>()!;
        IEnumerator Counter() { while (true) { ticks++; yield return Wait.Seconds(0.1f); } }
        r.StartCoroutine(Counter());
        host.StepFor(1f);
        // 1 s of 1/60 frames: 50 physics steps of 0.02 s (give or take the one in flight) and a tick every 0.1 s.
        Assert.InRange(r.Fixed, 49, 51);
        Assert.InRange(ticks, 10, 11);
        var (fixedBefore, ticksBefore, framesBefore) = (r.Fixed, ticks, r.Frames);
        Time.timeScale = 0;
        host.StepFor(1f);
        Assert.Equal((fixedBefore, ticksBefore), (r.Fixed, ticks));
        Assert.InRange(r.Frames - framesBefore, 59, 61);
        Time.timeScale = 1;
        host.StepFor(0.5f);
        Assert.True(ticks > ticksBefore);
    }

    [Fact]
    public void Hiding_an_object_stops_its_sequences()
    {
        var ticks = 0;
        var host = StartWith(() => SceneObject.Create("A").AddComponent<Recorder>());
        var r = host.Engine.Find("A")!.GetComponent<Recorder>()!;
        IEnumerator Counter() { while (true) { ticks++; yield return null; } }
        r.StartCoroutine(Counter());
        host.Step();
        r.gameObject.SetActive(false);
        var before = ticks;
        host.StepFor(0.2f);
        Assert.Equal(before, ticks);
    }

    [Fact]
    public void A_copy_under_a_parent_gets_its_own_components_and_inner_references()
    {
        var host = StartWith(() =>
        {
            var root = SceneObject.Create("Row");
            var child = SceneObject.Create("Icon", root);
            var rr = root.AddComponent<Recorder>(r => r.Tag = "row");
            child.AddComponent<Recorder>(r => { r.Tag = "icon"; r.Other = rr; });
            SceneObject.Create("List");
        });
        var list = host.Engine.Find("List")!;
        var copy = host.Engine.Find("Row")!.Instantiate(list);
        var copyRow = copy.GetComponent<Recorder>()!;
        var copyIcon = copy.FindChild("Icon")!.GetComponent<Recorder>()!;
        Assert.Same(list, copy.parent);
        Assert.NotSame(host.Engine.Find("Row")!.GetComponent<Recorder>(), copyRow);
        Assert.Same(copyRow, copyIcon.Other);
        Assert.Contains("icon.Awake", Calls.Skip(2));
    }

    [Fact]
    public void A_tap_and_a_scripted_press_run_the_same_handlers_and_a_covered_or_hidden_button_gets_no_tap()
    {
        var host = StartWith(() =>
        {
            var b = SceneObject.Create("Bn_Go");
            b.size = new Vector2(200, 80);
            b.AddComponent<Button>();
        });
        var button = host.Engine.Find("Bn_Go")!;
        int presses = 0;
        button.GetComponent<Button>()!.OnClick(() => presses++);
        void Tap(Vector2 at)
        {
            host.Headless!.PointerNext = at;
            host.Headless.PointerDownNext = true;
            host.Step();
            host.Headless.PointerNext = at;
            host.Headless.PointerUpNext = true;
            host.Step();
        }
        Tap(new Vector2(90, 30));
        Assert.True(host.Tap("Bn_Go"));
        Assert.Equal(2, presses);
        Tap(new Vector2(120, 0)); // outside
        Assert.Equal(2, presses);

        var cover = SceneObject.Create("Panel_Cover");
        cover.size = new Vector2(720, 1280);
        cover.AddComponent<Image>();
        host.Step();
        Tap(Vector2.Zero);
        Assert.Equal(2, presses);
        cover.Destroy();

        button.SetActive(false);
        Tap(Vector2.Zero);
        Assert.False(host.Tap("Bn_Go"));
        Assert.Equal(2, presses);
    }

    public void Dispose() => _game.Dispose();
}
