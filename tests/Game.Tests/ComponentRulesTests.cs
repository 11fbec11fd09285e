/*
 * Searches the compiled body of each OnUpdate declared by a Component subclass, in the engine and
 * game assemblies, for a direct call to Component's own version, and lists the types that make
 * one.
 */
using Starline.Engine;

namespace Starline.Game.Tests;

public class ComponentRulesTests
{
    [Fact]
    public void No_override_of_the_per_frame_handler_calls_the_components_own()
    {
        // Component's own OnUpdate marks a type as having no per-frame handler; an override that called
        // it would stop being updated after one frame.
        var own = typeof(Component).GetMethod("OnUpdate", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        var types = new[] { typeof(Component).Assembly, typeof(Starline.Game.App.gameManager).Assembly }
            .SelectMany(a => a.GetTypes()).Where(t => t.IsSubclassOf(typeof(Component)));
        var offenders = new List<string>();
        foreach (var t in types)
        {
            var m = t.GetMethod("OnUpdate", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly);
            var il = m?.GetMethodBody()?.GetILAsByteArray();
            if (il == null) continue;
            // A base call compiles to the byte 0x28 and a four-byte method token. The scan tries
            // every offset without decoding instructions, so a 0x28 inside other data can give a
            // meaningless token; ResolveMethod then throws ArgumentException and the scan moves
            // on.
            for (int i = 0; i + 4 < il.Length; i++)
            {
                if (il[i] != 0x28) continue; // call
                int token = BitConverter.ToInt32(il, i + 1);
                try { if (t.Module.ResolveMethod(token) == own) offenders.Add(t.FullName!); }
                catch (ArgumentException) { }
            }
        }
        Assert.Empty(offenders);
    }
}
