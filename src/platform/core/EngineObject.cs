namespace TopCover.Platform.Core;

/// <summary>
/// Base of everything the engine owns and can destroy. A destroyed object compares equal to null, so game
/// code that tests a reference sees a dead soldier or a removed marker as absent.
/// </summary>
/// <remarks>
/// NOTE: <c>?.</c>, <c>??</c> and <c>is null</c> bypass the overloaded operators; game code tests engine
/// references with <c>==</c>/<c>!=</c> or <see cref="IsAlive"/>.
/// </remarks>
public abstract class EngineObject
{
    private string name = string.Empty;

    public virtual string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    /// <summary>True once the object has really been destroyed (at the end of the frame that asked for it).</summary>
    public virtual bool IsDestroyed { get; private protected set; }

    public static bool IsAlive(EngineObject? value) => value is not null && !value.IsDestroyed;

    public static bool operator ==(EngineObject? left, EngineObject? right)
    {
        var leftAlive = IsAlive(left);
        var rightAlive = IsAlive(right);
        if (!leftAlive || !rightAlive)
            return leftAlive == rightAlive;
        return ReferenceEquals(left, right);
    }

    public static bool operator !=(EngineObject? left, EngineObject? right) => !(left == right);

    /// <summary>
    /// Identity, so that lists, sets and dictionaries find the very object they hold; only a comparison with
    /// null treats a destroyed object as empty.
    /// </summary>
    /// <remarks>
    /// NOTE: the operators say that two destroyed objects are equal (both are empty); here they are not, or
    /// <c>list.Remove(deadSoldier)</c> would take out whichever destroyed object came first.
    /// </remarks>
    public override bool Equals(object? obj) => obj is null ? !IsAlive(this) : ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => Name;
}
