namespace Quorvel.Engine.Core;

/// <summary>
/// The objects one run owns beyond the engine's own parts: the game's event bus, save record, tables,
/// the screens that exist once, and what the host handed in (quit, url opener, audio). Each is found
/// by its slot (<see cref="RunLocal{T}"/>) and goes away with the run, so two runs never share one.
/// Used from the thread that drives the run.
/// </summary>
public sealed class RunServices
{
    readonly Dictionary<object, object?> items = new(ReferenceEqualityComparer.Instance);

    public bool TryGet(object slot, out object? value) => items.TryGetValue(slot, out value);

    public void Set(object slot, object? value) => items[slot] = value;

    public bool Remove(object slot) => items.Remove(slot);

    public int Count => items.Count;
}

/// <summary>
/// A static-looking slot whose value belongs to the current run (<see cref="Runtime.Current"/>): the game's
/// <c>Instance</c> accessors read it, so every run sees its own object. Reading with no current run gives
/// the default; writing or creating with none is an error.
/// </summary>
public sealed class RunLocal<T>
{
    readonly Func<T>? create;
    readonly T? fallback;

    /// <param name="create">Makes the run's value on first use of <see cref="Get"/> (none: <see cref="Get"/> gives the default).</param>
    public RunLocal(Func<T>? create = null) { this.create = create; }

    RunLocal(T fallback) { this.fallback = fallback; }

    /// <summary>A slot that reads <paramref name="value"/> in every run until the run sets its own.</summary>
    public static RunLocal<T> WithDefault(T value) => new(value);

    /// <summary>The current run's value, or the slot's default when it has none or no run is current.</summary>
    public T? Value
    {
        get => Runtime.Current is { } rt && rt.Services.TryGet(this, out var v) ? (T?)v : fallback;
        set => Runtime.Require.Services.Set(this, value);
    }

    /// <summary>The current run's value, made on first use.</summary>
    public T Get()
    {
        var rt = Runtime.Require;
        if (rt.Services.TryGet(this, out var v)) return (T)v!;
        if (create == null) return fallback!;
        var made = create();
        rt.Services.Set(this, made);
        return made;
    }

    /// <summary>Whether the current run holds a value in this slot.</summary>
    public bool HasValue => Runtime.Current is { } rt && rt.Services.TryGet(this, out _);

    /// <summary>Empties the slot of the current run (the next <see cref="Get"/> makes a new value).</summary>
    public void Clear() => Runtime.Current?.Services.Remove(this);
}
