using TopCover.Platform.Core;

namespace TopCover.Tests.Platform;

/// <summary>A component that writes each of its call-backs to a journal shared by its copies.</summary>
public class Probe : Component
{
    public Journal? Journal;
    public string Label = "probe";

    /// <summary>Runs inside the named call-back ("created", "update", "destroyed"...), after it is journalled.</summary>
    public Action<Probe, string>? During;

    protected override void OnCreated() => Record("created");

    protected override void OnEnabled() => Record("enabled");

    protected override void OnStart() => Record("start");

    protected override void OnUpdate() => Record("update");

    protected override void OnDisabled() => Record("disabled");

    protected override void OnDestroyed() => Record("destroyed");

    protected override void OnApplicationPause(bool paused) => Record(paused ? "paused" : "resumed");

    private void Record(string what)
    {
        Journal?.Add(Label + ":" + what);
        During?.Invoke(this, what);
    }
}
