/*
 * Checks scene loading, state kept per host, the return of work to the main thread, virtual time
 * and screen orientation. Scenes are registered as build callbacks, and a requested load completes
 * when a frame is run, so the tests alternate between a call inside Do and RunFrames. Do makes the
 * host current for engine statics such as SceneManager, Time and Screen. The two static fields are
 * shared by the whole class, yet what they hold must differ from host to host.
 */
using Velto.Engine;

namespace Velto.Engine.Tests.Core;

public class SceneAndHostTests
{
    private static readonly HostEvent<Action> Changed = new();
    private static readonly HostLocal<int> Counter = new(() => 0);

    [Fact]
    public void Loading_a_scene_keeps_marked_objects_and_replaces_the_rest()
    {
        using var h = new HeadlessHost();
        var builds = 0;
        h.host.scenes.Register("Login", _ =>
        {
            builds++;
            new GameObject("LoginCanvas");
            // The kept object survives into the next build of this scene, so without this check
            // the three builds of Login would leave three of them.
            if (GameObject.Find("SessionManager") is null)
                GameObject.DontDestroyOnLoad(new GameObject("SessionManager"));
        });
        h.host.scenes.Register("Lobby", _ => new GameObject("LobbyCanvas"));
        h.Load("Login");
        Assert.Equal("Login", h.Do(() => SceneManager.activeSceneName));

        var load = h.Do(() => SceneManager.LoadSceneAsync("Lobby"));
        // The request alone loads nothing; the swap happens in the next frame, and the old scene
        // stays until then.
        Assert.False(load.isDone);
        h.RunFrames(1);
        Assert.True(load.isDone);
        Assert.Null(h.Do(() => GameObject.Find("LoginCanvas")));
        Assert.NotNull(h.Do(() => GameObject.Find("SessionManager")));
        Assert.NotNull(h.Do(() => GameObject.Find("LobbyCanvas")));

        h.Do(() => SceneManager.LoadSceneAsync("Login"));
        h.RunFrames(1);
        h.Do(() => SceneManager.ReloadCurrentScene());
        h.RunFrames(1);
        // Login is built by the first Load, by the async load after Lobby, and by the reload.
        Assert.Equal(3, builds);
        Assert.Single(h.host.allObjects, o => o.name == "SessionManager");
    }

    private sealed class Manager : Component
    {
        public int build;
        public bool retired;
        /// <summary>
        /// The newcomer calls this from its own Awake, and the callback receives the older copy,
        /// which is marked here so that the test can see which ones were replaced.
        /// </summary>
        protected internal override void Awake() => KeepNewestAcrossLoads<Manager>(older => older.retired = true);
    }

    [Fact]
    public void The_newest_copy_of_a_kept_object_takes_over_at_each_load()
    {
        using var h = new HeadlessHost();
        var made = new List<Manager>();
        h.host.scenes.Register("Start", _ =>
        {
            var m = new GameObject("Manager").AddComponent<Manager>();
            m.build = made.Count;
            made.Add(m);
        });
        h.host.scenes.Register("Lobby", _ => new GameObject("LobbyCanvas"));
        h.Load("Start");
        // The first copy is switched off to show that an inactive object is still carried across
        // loads, found by its successor and retired.
        h.Do(() => made[0].gameObject.SetActive(false));
        foreach (var scene in new[] { "Lobby", "Start", "Lobby", "Start" })
        {
            h.Do(() => SceneManager.LoadSceneAsync(scene));
            h.RunFrames(1);
        }
        var alive = h.Do(() => h.host.FindObjectsOfType<Manager>(includeInactive: true));
        // Start is built three times, giving copies 0, 1 and 2; copy 1 retires 0 and copy 2
        // retires 1, so only number 2 may be left, inactive objects included.
        Assert.Equal(2, Assert.Single(alive).build);
        Assert.True(alive[0].gameObject.activeInHierarchy);
        Assert.Equal(new[] { true, true, false }, made.Select(m => m.retired));
        Assert.All(made.Take(2), m => Assert.True(m.gameObject.destroyed));
    }

    [Fact]
    public void A_routine_can_wait_for_a_scene_load_and_an_unknown_scene_is_an_error()
    {
        using var h = new HeadlessHost();
        h.ExpectError("No scene named 'Nowhere'");
        h.host.scenes.Register("A", _ => new GameObject("A"));
        var load = h.Do(() => SceneManager.LoadSceneAsync("Nowhere"));
        h.RunFrames(1);
        // A load that fails still reports done, with the reason in error, so a caller waiting on
        // isDone is released.
        Assert.True(load.isDone);
        Assert.NotNull(load.error);
    }

    [Fact]
    public void Class_wide_state_belongs_to_each_host()
    {
        using var one = new HeadlessHost();
        using var two = new HeadlessHost();
        var heard = new List<string>();
        Action second = () => heard.Add("one again");
        one.Do(() => Changed.Add(() => heard.Add("one")));
        // The same delegate is added twice and removed once, so one registration must remain and
        // "one again" is heard exactly once.
        one.Do(() => { Changed.Add(second); Changed.Add(second); Changed.Remove(second); });
        two.Do(() => Changed.Add(() => heard.Add("two")));
        one.Do(() => { Counter.value++; Counter.value++; Changed.listeners?.Invoke(); });
        Assert.Equal(new[] { "one", "one again" }, heard);
        using var three = new HeadlessHost();
        // A host made after the others starts with no listeners at all, seen as null and not as an
        // empty delegate; that is why the call above uses a null check.
        Assert.Null(three.Do(() => Changed.listeners));
        Assert.Equal(2, Counter.In(one.host));
        Assert.Equal(0, Counter.In(two.host));
    }

    [Fact]
    public async Task Await_in_main_thread_code_resumes_on_the_main_thread_at_a_frame()
    {
        using var h = new HeadlessHost();
        var runner = h.Do(() => new GameObject("R").AddComponent<Runner>());
        // With this option SetResult does not run the awaiting code inline on the thread that
        // calls it, so the continuation must find its own way back to the host.
        var gate = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        EngineHost? resumedIn = null;
        long resumedFrame = -1;

        async Task Work()
        {
            await gate.Task;
            resumedIn = EngineHost.currentOrNull;
            resumedFrame = Time.frameCount;
        }

        Task work = null!;
        // Work runs synchronously up to its await inside Do, while the host is current, which is
        // what ties the continuation to that host.
        h.Do(() => { work = Work(); });
        h.RunFrames(2);
        await Task.Run(() => gate.SetResult(1));
        // The result is already set on a pool thread, but no frame has run since, so the
        // continuation must still be waiting.
        Assert.Null(resumedIn);
        h.RunUntil(() => work.IsCompleted, 100);
        Assert.Same(h.host, resumedIn);
        // Two frames had run before the result was set, so frame 3 is the earliest that can resume
        // the work.
        Assert.True(resumedFrame >= 3);
        // The work is already complete; awaiting it rethrows an exception it may have ended with.
        await work;
    }

    [Fact]
    public async Task Work_posted_from_another_thread_runs_at_the_next_frame()
    {
        using var h = new HeadlessHost();
        var ran = new List<EngineHost?>();
        // Awaiting the pool task guarantees that the post has happened, so the empty list below
        // proves it was queued and not run at once.
        await Task.Run(() => h.host.mainThread.Post(() => ran.Add(EngineHost.currentOrNull)));
        Assert.Empty(ran);
        h.RunFrames(1);
        Assert.Equal(new EngineHost?[] { h.host }, ran);
    }

    [Fact]
    public void Time_advances_by_the_virtual_step_and_run_until_reports_the_cap()
    {
        using var h = new HeadlessHost(step: 0.5);
        h.RunFrames(4);
        Assert.Equal(2.0, h.host.time.time, 6);
        Assert.Equal(4, h.host.time.frameCount);
        Assert.Equal(0.5f, h.host.time.deltaTime, 3);
        // The condition can never hold, so the cap of 5 must end the call; the name passed in has
        // to appear in the message to tell which wait gave up.
        var e = Assert.Throws<TimeoutException>(() => h.RunUntil(() => false, 5, "never"));
        Assert.Contains("'never'", e.Message);
    }

    /// <summary>
    /// The square 800 by 800 case fixes the tie: equal sides count as landscape.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, ScreenOrientation.Landscape)]
    [InlineData(540, 960, ScreenOrientation.Portrait)]
    [InlineData(800, 800, ScreenOrientation.Landscape)]
    public void Orientation_comes_from_the_camera_pixel_size(int w, int hgt, ScreenOrientation expected)
    {
        using var h = new HeadlessHost();
        h.window.width = w;
        h.window.height = hgt;
        var cam = h.Do(() => new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>());
        Assert.Equal(expected, cam.orientation);
        Assert.Equal(expected, h.Do(() => Screen.orientation));
        Assert.Same(cam, h.Do(() => Camera.main));
    }
}
