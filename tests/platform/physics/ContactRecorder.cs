using TopCover.Platform.Core;
using TopCover.Platform.Physics;

namespace TopCover.Tests.Platform.Physics;

/// <summary>Writes every trigger contact its object hears of as "self&lt;other" to a shared log.</summary>
public sealed class ContactRecorder : Component
{
    public List<string>? Log;

    /// <summary>Runs after the contact is logged.</summary>
    public Action<ContactRecorder, Collider>? During;

    protected override void OnTriggerContact(Collider other)
    {
        Log?.Add(Name + "<" + other.Name);
        During?.Invoke(this, other);
    }
}
