using System.Numerics;
using Knight.Platform;

namespace Game.Tests.Skeletons;

/// <summary>
/// Posing shares work between timelines (key sets searched once, one-value timelines not interpolated at all) and writes
/// the bone product out by hand; the pose must still be, bit for bit, what sampling every timeline on its own and
/// composing the bones with the library's product gives.
/// </summary>
public class ClipSamplingTests
{
    // One-value timelines, −0 among them (+0 added to −0 is +0, so it must not be taken as a plain constant); two bones
    // keyed at the same times with different curves; two whose keys differ only in the first key's curve (never read).
    private const string Edges = """
        bone root
        bone a parent=root y=1 rot=-0
        bone b parent=a x=1 rot=10
        bone c parent=a x=1 scale=2
        bone d parent=root x=-0
        slot a bone=a attach=a
        skin default
          attach a a rect w=1 h=0.2 fill=armour
        animation edges duration=1
          rotate a 0:-0 0.5:-0
          move d 0:-0,-0 1:-0,-0
          scale c 0:1.5 0.4:1.5 0.9:1.5
          rotate root 0.25:30
          rotate b 0.1:0 0.6:40:inBack 1:0:outBack
          move b 0.1:0,0 0.6:1,2:inOutSine 1:0,0:outQuad
          move c 0.1:0,0:stepped 0.6:0.5,-0.5:inBack 1:0,0:outBack
          scale b 0:1 0.5:1.2 1:1
          rotate c 0:5 0.5:5:inQuad 1:-5
        """;

    public static TheoryData<string> ShippedSkeletons()
    {
        var names = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "skeletons"), "*.skel").Order())
            names.Add(Path.GetFileNameWithoutExtension(f));
        return names;
    }

    [Theory]
    [MemberData(nameof(ShippedSkeletons))]
    public void Every_shipped_clip_poses_as_its_timelines_sampled_one_by_one(string name)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "skeletons", name + ".skel"));
        var data = SkeletonParser.Parse(name + ".skel", text, ShippedPalette(), out var err);
        Assert.True(data != null, err);
        PosesMatchReference(data!);
    }

    [Fact]
    public void Constant_negative_zero_and_shared_key_sets_pose_as_sampled_one_by_one()
    {
        var data = SkeletonParser.Parse("edges.skel", Edges, Fixtures.Palette(), out var err);
        Assert.True(data != null, err);
        PosesMatchReference(data!);
    }

    private static Palette ShippedPalette()
    {
        var errs = new List<string>();
        var pal = Palette.Parse("palette.txt", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "palette.txt")), errs);
        Assert.Empty(errs);
        return pal;
    }

    private static void PosesMatchReference(SkeletonData data)
    {
        var sk = new Skeleton(data);
        int n = data.Bones.Count;
        var want = new float[5, n];
        foreach (var clip in data.clips.Values)
            foreach (float t in TimesToTry(clip))
            {
                sk.SetToSetupPose();
                clip.Apply(sk, t);
                sk.UpdateWorldTransform();
                Reference(data, clip, t, want);
                var world = new Matrix3x2[n];
                for (int i = 0; i < n; i++)
                {
                    sk.GetLocalPose(i, out float x, out float y, out float r, out float sx, out float sy);
                    var got = new[] { x, y, r, sx, sy };
                    for (int p = 0; p < 5; p++)
                        Assert.True(BitConverter.SingleToInt32Bits(got[p]) == BitConverter.SingleToInt32Bits(want[p, i]),
                            $"{data.name} {clip.name} at {t:R}: bone {data.Bones[i].name} value {p} is {got[p]:R}, sampled {want[p, i]:R}");
                    // Bone matrices composed down the chain with the library's own product.
                    float rad = r * (MathF.PI / 180f), c = MathF.Cos(rad), s = MathF.Sin(rad);
                    var local = new Matrix3x2(c * sx, s * sx, -s * sy, c * sy, x, y);
                    int parent = data.Bones[i].parent;
                    world[i] = parent < 0 ? local : local * world[parent];
                    Assert.True(SameBits(world[i], sk.GetBoneWorld(i)), $"{data.name} {clip.name} at {t:R}: bone {data.Bones[i].name} matrix {sk.GetBoneWorld(i)}, composed {world[i]}");
                }
            }
    }

    [Fact]
    public void The_sine_and_cosine_pair_is_each_asked_for_alone_bit_for_bit()
    {
        // Bones take both from one call; the composed matrices above are checked against the two calls, and this
        // covers the turns no shipped clip reaches (whole turns, far past them, the smallest and odd numbers).
        var angles = new List<float> { -0f, float.Epsilon, -float.Epsilon, 1e-30f, 1e30f, -1e30f, float.MaxValue, float.NaN, float.PositiveInfinity };
        for (int q = -4 * 1440; q <= 4 * 1440; q++) angles.Add(q * 0.25f);
        for (int q = 0; q < 2000; q++) angles.Add(MathF.ScaleB(1.2345f + q * 0.001f, q % 60 - 20));
        foreach (float deg in angles)
        {
            float r = deg * (MathF.PI / 180f);
            var (s, c) = MathF.SinCos(r);
            Assert.True(BitConverter.SingleToInt32Bits(s) == BitConverter.SingleToInt32Bits(MathF.Sin(r)) || float.IsNaN(s) && float.IsNaN(MathF.Sin(r)), $"sine of {deg:R} degrees");
            Assert.True(BitConverter.SingleToInt32Bits(c) == BitConverter.SingleToInt32Bits(MathF.Cos(r)) || float.IsNaN(c) && float.IsNaN(MathF.Cos(r)), $"cosine of {deg:R} degrees");
        }
    }

    private static bool SameBits(Matrix3x2 a, Matrix3x2 b)
    {
        ReadOnlySpan<float> x = [a.M11, a.M12, a.M21, a.M22, a.M31, a.M32], y = [b.M11, b.M12, b.M21, b.M22, b.M31, b.M32];
        for (int i = 0; i < 6; i++) if (BitConverter.SingleToInt32Bits(x[i]) != BitConverter.SingleToInt32Bits(y[i])) return false;
        return true;
    }

    // Before the first key, on every key and just either side of it, between keys and past the end.
    private static IEnumerable<float> TimesToTry(SkeletonClip clip)
    {
        var times = new SortedSet<float> { -0.25f, 0f, clip.duration, clip.duration + 0.25f };
        foreach (var tl in clip.bones)
            for (int k = 0; k < tl.times.Length; k++)
            {
                float t = tl.times[k];
                times.Add(t); times.Add(MathF.BitDecrement(t)); times.Add(MathF.BitIncrement(t));
                if (k + 1 < tl.times.Length) { times.Add((t + tl.times[k + 1]) * 0.5f); times.Add(t + (tl.times[k + 1] - t) * 0.1f); }
            }
        return times;
    }

    private static void Reference(SkeletonData data, SkeletonClip clip, float t, float[,] v)
    {
        for (int i = 0; i < data.Bones.Count; i++)
        {
            var b = data.Bones[i];
            v[0, i] = b.x; v[1, i] = b.y; v[2, i] = b.rotation; v[3, i] = b.scaleX; v[4, i] = b.scaleY;
        }
        foreach (var tl in clip.bones)
        {
            SkeletonClip.Sample(tl.times, tl.a, tl.curves, t, out float va, out int k0, out int k1, out float f);
            float vb = tl.b.Length == 0 ? 0f : tl.b[k0] + (tl.b[k1] - tl.b[k0]) * f;
            var s = data.Bones[tl.bone];
            switch (tl.property)
            {
                case BoneProperty.Rotate: v[2, tl.bone] = s.rotation + va; break;
                case BoneProperty.Translate: v[0, tl.bone] = s.x + va; v[1, tl.bone] = s.y + vb; break;
                default: v[3, tl.bone] = s.scaleX * va; v[4, tl.bone] = s.scaleY * vb; break;
            }
        }
    }
}

public class ClipTimeTests
{
    [Fact]
    public void Wrapping_a_looping_clip_time_is_the_float_remainder_bit_for_bit()
    {
        var rng = new Random(14);
        var lengths = new List<float> { 0.7f, 0.8f, 1.2f, 1.4f, 1f / 3f, 0.05f, 3f, 1e-6f, 1e6f, float.Epsilon };
        for (int i = 0; i < 40; i++) lengths.Add((float)(rng.NextDouble() * 5.0) + 1e-3f);
        foreach (float d in lengths)
        {
            var times = new List<float> { 0f, -0f, d, -d, float.MaxValue, float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.Epsilon };
            // Cycle ends and a hair either side of them, from the first cycles to far beyond 2^24 of them.
            foreach (float k in new[] { 1f, 2f, 3f, 7f, 100f, 12345f, 16777215f, 16777216f, 16777217f, 1e9f })
            {
                float end = k * d;
                times.Add(end); times.Add(MathF.BitDecrement(end)); times.Add(MathF.BitIncrement(end));
            }
            for (int i = 0; i < 2000; i++)
            {
                // Times from a frame into the loop to hours of it, at every scale in between.
                float t = (float)(Math.Pow(10.0, rng.NextDouble() * 12.0 - 4.0) * d);
                times.Add(t); times.Add(-t);
            }
            foreach (float t in times)
            {
                float want = t % d, got = ClipTime.Wrap(t, d);
                Assert.True(BitConverter.SingleToInt32Bits(want) == BitConverter.SingleToInt32Bits(got) || (float.IsNaN(want) && float.IsNaN(got)),
                    $"{t:R} wrapped at {d:R}: {got:R}, remainder {want:R}");
            }
        }
    }

    [Fact]
    public void Wrapping_with_the_cycles_counted_last_time_is_the_remainder_as_time_runs_jumps_and_starts_over()
    {
        // Frame steps across many cycle ends (landing on them and a hair either side), then jumps ahead, back, to
        // times past 2^24 cycles and back down, with the count carried along all the way as a track does.
        var rng = new Random(15);
        foreach (float d in new[] { 0.7f, 1.2f, 1f / 3f, 0.05f, 3f, 1e-6f, 1e6f })
        {
            double cycles = 0;
            float t = 0f;
            void Check(float at)
            {
                float want = at % d, got = ClipTime.Wrap(at, d, ref cycles);
                Assert.True(BitConverter.SingleToInt32Bits(want) == BitConverter.SingleToInt32Bits(got) || (float.IsNaN(want) && float.IsNaN(got)),
                    $"{at:R} wrapped at {d:R} after {cycles} cycles: {got:R}, remainder {want:R}");
            }
            for (int i = 0; i < 3000; i++) { t += 1f / 60f; Check(t); }
            for (int k = 1; k < 400; k++) { float end = k * d; Check(end); Check(MathF.BitDecrement(end)); Check(MathF.BitIncrement(end)); }
            for (int i = 0; i < 300; i++) Check((float)(Math.Pow(10.0, rng.NextDouble() * 12.0 - 4.0) * d));
            foreach (float at in new[] { 16777215f * d, 16777216f * d, 16777217f * d, 1e9f * d, 2.5f * d, 0f, -d, float.NaN, 0.5f * d })
                Check(at);
        }
    }
}

public class CrossFadePoseTests
{
    [Theory]
    // Clip pairs of the knight (bones keyed by one clip only, by both, slots switched and tinted) and the arm fixture
    // (a tint timeline fading into a clip that leaves the slot's colour alone).
    [InlineData("knight", "idle", "run", 0.37f, 0.05f)]
    [InlineData("knight", "run", "attack", 0.9f, 0.11f)]
    [InlineData("knight", "attack", "idle", 0.2f, 0.02f)]
    [InlineData("knight", "hurt", "walk", 0.1f, 0.15f)]
    [InlineData("arm", "keys", "swing", 0.6f, 0.04f)]
    [InlineData("arm", "swing", "keys", 0.3f, 0.09f)]
    public void A_cross_fade_is_each_clip_posed_on_its_own_then_blended(string skeleton, string from, string to, float played, float into)
    {
        var data = skeleton == "knight" ? Fixtures.KnightData() : Fixtures.ArmData();
        var sk = new Skeleton(data);
        var st = new AnimationState(data) { DefaultMix = 0.2f };
        Assert.NotNull(st.SetAnimation(0, from, true));
        st.Update(played);
        st.Apply(sk);
        Assert.NotNull(st.SetAnimation(0, to, true));
        st.Update(into);
        st.Capture(out var p);
        Assert.True(p.from != null && p.mix > 0f && p.mix < 1f, "still fading");
        st.Apply(sk);

        var a = PosedAlone(data, p.from!, p.fromTime);
        var b = PosedAlone(data, p.clip!, p.time);
        for (int i = 0; i < data.Bones.Count; i++)
        {
            a.GetLocalPose(i, out float x0, out float y0, out float r0, out float sx0, out float sy0);
            b.GetLocalPose(i, out float x1, out float y1, out float r1, out float sx1, out float sy1);
            float dr = r1 - r0;
            dr -= 360f * MathF.Round(dr / 360f);
            var want = new[] { x0 + (x1 - x0) * p.mix, y0 + (y1 - y0) * p.mix, r0 + dr * p.mix, sx0 + (sx1 - sx0) * p.mix, sy0 + (sy1 - sy0) * p.mix };
            sk.GetLocalPose(i, out float x, out float y, out float r, out float sx, out float sy);
            var got = new[] { x, y, r, sx, sy };
            for (int k = 0; k < 5; k++)
                Assert.True(BitConverter.SingleToInt32Bits(want[k]) == BitConverter.SingleToInt32Bits(got[k]), $"bone {data.Bones[i].name} value {k}: {got[k]:R}, blended {want[k]:R}");
        }
        for (int i = 0; i < data.Slots.Count; i++)
        {
            Assert.Equal(Color.Lerp(a.GetSlotColor(i), b.GetSlotColor(i), p.mix), sk.GetSlotColor(i));
            Assert.Equal(b.GetSlotAttachmentIndex(i), sk.GetSlotAttachmentIndex(i));
        }
    }

    private static Skeleton PosedAlone(SkeletonData data, SkeletonClip clip, float t)
    {
        var s = new Skeleton(data);
        s.SetToSetupPose();
        clip.Apply(s, t);
        s.UpdateWorldTransform();
        return s;
    }
}
