using Gearpath.Platform.Core;

namespace Gearpath.Platform.Tests.Core;

public sealed class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; set; } = [];

        public string Label { get; set; } = "";

        protected internal override void Awake() => Calls.Add(Label + ".Awake");

        protected internal override void OnEnable() => Calls.Add(Label + ".OnEnable");

        protected internal override void Start() => Calls.Add(Label + ".Start");

        protected internal override void Update() => Calls.Add(Label + ".Update");

        protected internal override void LateUpdate() => Calls.Add(Label + ".LateUpdate");

        protected internal override void OnDisable() => Calls.Add(Label + ".OnDisable");

        protected internal override void OnDestroy() => Calls.Add(Label + ".OnDestroy");
    }

    private static Recorder Add(GameObject gameObject, string label, List<string> calls)
    {
        var recorder = gameObject.AddComponent<Recorder>();
        recorder.Label = label;
        recorder.Calls = calls;
        return recorder;
    }

    [Fact]
    public void SceneObjectsWakeTogetherThenStartBeforeTheirFirstUpdate()
    {
        var calls = new List<string>();
        var host = new HeadlessHost();
        host.Load("s", engine =>
        {
            var parent = new GameObject(engine, "parent");
            Add(parent, "p", calls);
            var child = new GameObject(engine, "child");
            child.Transform.SetParent(parent.Transform);
            Add(child, "c", calls);
        });
        Assert.Equal(["p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable"], calls);
        calls.Clear();
        host.Step();
        Assert.Equal(["p.Start", "c.Start", "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate"], calls);
    }
}
