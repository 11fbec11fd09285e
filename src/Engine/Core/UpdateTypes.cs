using System.Collections.Concurrent;

namespace Starline.Engine;

/// <summary>
/// Which component types have no per-frame handler, learnt once per type without reflection: a
/// component of a type not yet known joins the frame list; if its first OnUpdate reaches
/// <see cref="Component"/>'s own, the type is noted here and its components stay out of the list
/// from then on. Types are the same for every runtime, so the note is process-wide.
/// </summary>
static class UpdateTypes
{
    static readonly ConcurrentDictionary<Type, bool> withoutUpdate = new();

    public static bool MayUpdate(Component c) => !withoutUpdate.ContainsKey(c.GetType());

    public static void NoteWithout(Component c) => withoutUpdate.TryAdd(c.GetType(), true);
}
