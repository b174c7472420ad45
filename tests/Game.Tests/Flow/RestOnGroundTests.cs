/*
 * Checks that burst shards and scattered souls respect the ground, using a bare scene with physics
 * instead of a whole game. The constructor resets time and the random seed before installing
 * physics, a test adds the ground if it needs one, and Step then advances the scene. Shards are
 * measured by what they draw, souls by their transform.
 */
using System.Numerics;
using Game.Tests.UI;
using Knight;
using Knight.Platform;

namespace Game.Tests.Flow;

/// <summary>Shards of a burst and scattered souls stay above the ground they were released over.</summary>
[Collection("GlobalState")]
public class RestOnGroundTests : IDisposable
{
    private readonly Scene _scene;

    public RestOnGroundTests()
    {
        Time.Reset();
        Rng.SetSeed(99);
        _scene = new Scene();
        PhysicsWorld.Install(_scene);
    }

    /// <summary>
    /// Time is static, so it is reset for the next test as well.
    /// </summary>
    public void Dispose() { _scene.Clear(); Time.Reset(); }

    // Ground whose top is at y = 0.
    private void Ground()
    {
        var go = new GameObject("Ground") { tag = GCtr.tagGround, layer = Layers.Ground };
        // A centre at -5 with a height of 10 puts the top at -5 + 5 = 0.
        go.transform.position = new Vector3(0f, -5f, 0f);
        go.AddComponent<BoxCollider2D>().size = new Vector2(200f, 10f);
        Step(); // the body exists from the first physics step on
    }

    private void Step() { _scene.Frame(); _scene.EndFrame(); }

    /// <summary>
    /// The run without ground is the control: it shows that the shards would fall through if
    /// nothing stopped them.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Falling_shards_come_to_rest_on_the_ground(bool withGround)
    {
        if (withGround) Ground();
        var go = new GameObject("shards");
        go.transform.position = new Vector3(0f, 1f, 0f);
        go.AddComponent(new ParticleBurst(new EffectStyle
        {
            name = "test shards", life = 1.3f, count = 12, shape = ParticleShape.Chunk, speedMin = 8f, speedMax = 13f,
            angleMin = 20f, angleMax = 160f, gravity = -38f, sizeMin = 0.3f, sizeMax = 0.5f, lifeMinFraction = 1f,
            colors = new[] { GameColors.Stone },
        }));

        float lowest = float.MaxValue;
        var draw = new RecordingDraw();
        // With lifeMinFraction at 1 the shards live the full 1.3 s, about 78 frames, so 70 frames
        // end before they vanish. By gravity alone, a shard thrown straight up at 13 would by then
        // be near 1 + 15 - 26 = -10, well past the -5 limit below.
        for (int f = 0; f < 70 && go.activeSelf; f++)
        {
            Step();
            // Keeps only this frame's quads; the lowest corner is carried over in the variable.
            draw.calls.Clear();
            go.GetComponent<ParticleBurst>()!.Draw(draw);
            foreach (var c in draw.calls)
                if (c.kind == "quad") lowest = MathF.Min(lowest, MathF.Min(c.a.Y, c.b.Y));
        }

        // A tumbling square's corner may dip a little under the surface it rests on, never a whole piece.
        if (withGround) Assert.True(lowest > -0.2f, "a shard sank to " + lowest);
        else Assert.True(lowest < -5f, "without ground the shards fall away (lowest " + lowest + ")");
    }

    [Fact]
    public void Scattered_souls_stop_short_of_the_ground()
    {
        Ground();
        var go = new GameObject("soul");
        var soul = go.AddComponent<SoulCtr>();
        // The scatter is random, so one seed could miss a downward throw.
        for (int seed = 1; seed <= 40; seed++)
        {
            Rng.SetSeed(seed);
            // The same soul is used again, so it has to be put back at its starting height before
            // SetCreate.
            go.transform.position = new Vector3(0f, 1.5f, 0f);
            soul.SetCreate();
            for (int f = 0; f < 20; f++) Step(); // the 0.3 s scatter
            Assert.True(go.transform.position.Y > 0.3f, "seed " + seed + ": a soul sank to y = " + go.transform.position.Y);
        }
    }
}
