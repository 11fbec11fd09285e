/*
 * Checks the component that gives each particle slot a fixed random colour and the one that keeps
 * an object on the pointer. Particles builds a small scene with a chosen number of slots; the
 * tests then emit particles, advance time and compare the live colours with the component's table.
 * One test does the same with the win particles of a real level.
 */
using System.Numerics;
using Starline.Engine;
using Starline.Engine.Hosting;
using Starline.Game.App;
using Starline.Game.Effects;
using Starline.Game.Tests.Support;

namespace Starline.Game.Tests;

/// <summary>The random colour per particle slot, and the object that follows the pointer.</summary>
public class EffectsTests
{
    const int Scene = 20;

    /// <summary>A camera and a particle system with <paramref name="capacity"/> slots carrying the colour copy.</summary>
    static (HeadlessHost Host, ParticleSystem Fx, CopyStartColor Copy) Particles(int capacity)
    {
        var host = new HeadlessHost();
        ParticleSystem? fx = null;
        // The objects are created when LoadScene runs this callback, so fx is null until then.
        host.Register(Scene, () =>
        {
            new GameObject("Main Camera").AddComponent<Camera>();
            fx = new GameObject("Fx").AddComponent<ParticleSystem>();
            fx.Capacity = capacity;
            // No burst and a long lifetime: the particles on screen are those a test emits, and
            // they outlast its time steps.
            fx.Burst = 0;
            fx.Lifetime = 10;
            fx.GameObject.AddComponent<CopyStartColor>();
        });
        host.LoadScene(Scene);
        host.Frame();
        return (host, fx!, fx!.GetComponent<CopyStartColor>()!);
    }

    static Color[] Live(ParticleSystem fx) => fx.Alive.ToArray().Select(p => p.Color).ToArray();

    [Fact]
    public void A_system_with_no_slots_gets_an_empty_colour_table_and_nothing_to_do()
    {
        var (host, fx, copy) = Particles(0);
        // The host arrives inside a tuple, so it is bound again here to be disposed when the test
        // ends.
        using var _ = host;
        Assert.Equal(0, copy.Colors.Length);
        fx.Emit(5);
        fx.Play();
        host.Step(0.2);
        Assert.Equal(0, fx.AliveCount);
    }

    [Fact]
    public void Live_particles_take_the_colours_of_the_first_slots_and_keep_them_as_the_list_reorders()
    {
        var (host, fx, copy) = Particles(8);
        using var _ = host;
        var table = copy.Colors.ToArray();
        Assert.Equal(8, table.Length);
        Assert.All(table, c => Assert.Equal(1f, c.a));
        // Every channel sits on an 8-bit step.
        Assert.All(table, c => Assert.All(new[] { c.r, c.g, c.b }, v => Assert.Equal(MathF.Round(v * 255), v * 255, 3)));
        Assert.True(table.Distinct().Count() > 1);

        // Slot 0 holds a short-lived particle, slots 1 to 3 long-lived ones.
        fx.Lifetime = 0.05f;
        // A particle takes the lifetime set at the moment it is emitted, so changing the field
        // between the calls gives one of 0.05 s and three of 10 s.
        fx.Emit(1);
        fx.Lifetime = 10;
        fx.Emit(3);
        host.Frame();
        Assert.Equal(table[..4], Live(fx));
        // The size serves as a mark to recognise the last particle by after it has moved.
        float lastSize = fx.Alive[3].Size;

        // When slot 0 dies the last particle moves into it, and takes slot 0's colour.
        host.Step(0.2);
        Assert.Equal(3, fx.AliveCount);
        Assert.Equal(lastSize, fx.Alive[0].Size);
        // Colour belongs to the slot, not the particle: the moved one changes from table[3] to
        // table[0].
        Assert.Equal(table[..3], Live(fx));
    }

    /// <summary>
    /// A channel is clamped to 0 to 1, then scaled: 0.2 x 255 = 51, and 0.999 x 255 = 254.7 rounds
    /// to 255.
    /// </summary>
    [Theory]
    [InlineData(-0.2f, 0)]
    [InlineData(0f, 0)]
    [InlineData(0.2f, 51)]
    [InlineData(0.5f, 128)]    // 127.5 rounds to the even neighbour
    [InlineData(0.999f, 255)]
    [InlineData(1.3f, 255)]
    public void Colours_are_clamped_and_rounded_to_8_bit_channels(float channel, int expected)
    {
        var c = CopyStartColor.To8Bit(new Color(channel, channel, channel, 1));
        Assert.Equal(expected, (int)MathF.Round(c.r * 255));
    }

    [Fact]
    public void The_win_particles_of_the_level_scene_are_coloured_per_slot()
    {
        using var game = new GameHost().OpenLevel(1);
        var fx = GameObject.Find("WinParticles")!.GetComponent<ParticleSystem>()!;
        var copy = fx.GetComponent<CopyStartColor>()!;
        fx.Play();
        game.Host.Frame();
        Assert.Equal(copy.Colors[..fx.AliveCount].ToArray(), Live(fx));
    }

    [Theory]
    [InlineData(270f, 480f)]
    [InlineData(-300f, 2000f)]   // outside the window
    public void The_follower_stands_on_the_pointer_in_the_plane_z_0(float x, float y)
    {
        using var host = new HeadlessHost();
        followMouse? f = null;
        host.Register(Scene, () =>
        {
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            var go = new GameObject("Follower");
            // Starts off the plane at z = 7, so the check fails if only x and y are moved.
            go.Transform.Position = new Vector3(1, 2, 7);
            f = go.AddComponent<followMouse>();
            f.camera = cam;
        });
        host.LoadScene(Scene);
        host.Input.Pointer = new Vector2(x, y);
        host.Frame();
        var cam = Camera.main!;
        var want = cam.ScreenToWorldPoint(new Vector2(x, y));
        Assert.Equal(new Vector3(want.X, want.Y, 0), f!.Transform.Position);
    }
}
