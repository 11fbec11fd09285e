using System.Runtime.CompilerServices;

namespace Starline.Engine;

/// <summary>
/// A static reference that belongs to the running <see cref="Runtime"/>. The game's managers keep their
/// static <c>instance</c> here, so each runtime has its own (tests run side by side) and a new runtime
/// starts with none; nothing has to list them to reset them. Read with no runtime running: null.
/// </summary>
public static class Singleton<T> where T : class
{
    static readonly int slot = Runtime.NewLocalSlot();

    public static T? Value
    {
        get => Runtime.Current is { } rt ? Unsafe.As<T?>(rt.GetLocal(slot)) : null;
        set
        {
            if (Runtime.Current is { } rt) rt.SetLocal(slot, value);
            else if (value != null) throw new InvalidOperationException($"no engine runtime is running to hold the {typeof(T).Name}");
        }
    }
}

/// <summary>State of the running <see cref="Runtime"/> that is made on first use, one per runtime.</summary>
public static class RuntimeLocal<T> where T : class, new()
{
    static readonly int slot = Runtime.NewLocalSlot();

    public static T Value
    {
        get
        {
            var rt = Runtime.Current ?? throw new InvalidOperationException($"no engine runtime is running to hold the {typeof(T).Name}");
            if (rt.GetLocal(slot) is T value) return value;
            value = new T();
            rt.SetLocal(slot, value);
            return value;
        }
    }
}
