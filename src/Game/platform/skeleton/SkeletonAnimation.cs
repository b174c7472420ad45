using System.Numerics;

namespace Knight.Platform;

/// <summary>
/// Draws an animated skeleton on its scene object. The <see cref="SkeletonSystem"/> advances and poses it in the
/// animation phase; drawing walks the slots back to front through the object's transform (a negative x scale
/// mirrors it). The hit flash is <see cref="fillPhase"/> toward <see cref="fillColor"/>.
/// </summary>
public sealed class SkeletonAnimation : Renderer, IFadeable, IStepped
{
    /// <summary>Which skeleton to load (content/skeletons/NAME.skel) when the component wakes, unless <see cref="Initialize"/> ran first.</summary>
    public string skeletonName = "";
    public string? initialSkin;
    public string? initialAnimation;
    public bool initialLoop = true;
    /// <summary>Advance on unscaled time (keeps moving while the game is paused: the level-up screen).</summary>
    public bool unscaledTime;
    /// <summary>0 draws the art as it is, 1 draws every part in <see cref="fillColor"/>.</summary>
    public float fillPhase;
    public Color fillColor = Color.White;
    /// <summary>Multiplies every colour drawn (tint and alpha).</summary>
    public Color color = Color.White;

    public Skeleton skeleton { get; private set; } = null!;
    public AnimationState state { get; private set; } = null!;
    public bool isValid { get; private set; }

    public SkeletonAnimation() { }
    public SkeletonAnimation(string skeletonName) { this.skeletonName = skeletonName; }

    /// <summary>Builds the instance from loaded data (or an empty stand-in for a skeleton that failed to load).</summary>
    public void Initialize(SkeletonData? data)
    {
        isValid = data != null;
        data ??= SkeletonData.Empty(skeletonName.Length > 0 ? skeletonName : "missing");
        skeleton = new Skeleton(data);
        state = new AnimationState(data);
        if (initialSkin != null) skeleton.SetSkin(initialSkin);
        if (initialAnimation != null) state.SetAnimation(0, initialAnimation, initialLoop);
        state.Apply(skeleton);
        _cullRadius = -1f;
    }

    // How far from the object's origin its shapes may reach, in skeleton units. Worked out at the first bounds
    // test rather than when built: the game builds skeletons (the knight's among them) long before any is drawn,
    // and a kind's reach poses every clip, which would hold up the start.
    private float _cullRadius = float.MaxValue;

    private float CullRadius
    {
        get
        {
            // Carried gear and sprites drawn in place of parts are not in the data: the slack is for them.
            if (_cullRadius < 0f) _cullRadius = skeleton.data.ReachOfAnyPose() * 1.5f + 1f;
            return _cullRadius;
        }
    }

    /// <summary>Off-screen skeletons still animate, but are not drawn: the box is the pose's reach around the object.</summary>
    public override bool GetDrawBounds(out Vector2 min, out Vector2 max)
    {
        var m = transform.WorldAndScaleXY(out var ls);
        Box(m, ls, out min, out max);
        return true;
    }

    private void Box(in Matrix3x2 m, Vector2 ls, out Vector2 min, out Vector2 max)
    {
        float r = CullRadius * MathF.Max(MathF.Abs(ls.X), MathF.Abs(ls.Y));
        var at = new Vector2(m.M31, m.M32);
        min = at - new Vector2(r); max = at + new Vector2(r);
    }

    // The box and the parts are placed from one look at the object's transform.
    protected internal override void DrawInView(in ViewBox view, IDraw g)
    {
        var m = transform.WorldAndScaleXY(out var ls);
        Box(m, ls, out var min, out var max);
        if (!Culled(view, min, max)) DrawAt(g, m);
    }

    /// <summary>The skeleton's playback speed (time scale of track 0).</summary>
    public float timeScale { get => state.TimeScale; set => state.TimeScale = value; }

    public float alpha { get => color.alpha; set => color = color.WithAlpha(value); }

    protected internal override void Awake()
    {
        if (skeleton == null) Initialize(SkeletonLibrary.Get(skeletonName));
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        SkeletonSystem.Install(gameObject.scene).Add(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        SkeletonSystem.Install(gameObject.scene).Remove(this);
    }

    /// <summary>One animation step; the system calls it, tests may too.</summary>
    public void Step(float dt, float unscaledDt)
    {
        state.Update(unscaledTime ? unscaledDt : dt);
        if (skeleton == null || !isActiveAndEnabled) return;
        // Out of view nothing may look at the pose before the next step, so it is made only if something does
        // (drawing, a bone read by the game, a change to the pose), from the track as it stands now.
        bool worldHidden = space == DrawSpace.World && !Camera.ShowsWorld;
        if (worldHidden || ViewBox.OfMainCamera().Excludes(this)) state.Owe(skeleton);
        else state.Apply(skeleton);
    }

    public override void Draw(IDraw g) => DrawAt(g, transform.localToWorld);

    private void DrawAt(IDraw g, in Matrix3x2 objectMatrix)
    {
        var sk = skeleton;
        if (sk == null || color.a == 0) return;
        sk.Settle();
        if (!ReferenceEquals(_shownOf, sk) || !ReferenceEquals(_shownSkin, sk.skin)) ForgetShown(sk);
        bool flash = fillPhase > 0f;
        if (flash) g.PushFill(fillColor, Math.Clamp(fillPhase, 0f, 1f));
        // Slots showing nothing (the parts an animation swaps in now and then) are passed over before any placing.
        var slotBones = sk.data.setup.slotBone;
        var world = sk.world;
        var slotColors = sk.slotColor;
        var slotSprites = sk.slotSprite;
        // Most bodies are drawn untinted, and a colour times white is itself.
        var body = color;
        bool tinted = body.r != 255 || body.g != 255 || body.b != 255 || body.a != 255;
        for (int i = 0; i < slotBones.Length; i++)
        {
            Color tint = tinted ? slotColors[i].Multiply(body) : slotColors[i];
            if (tint.a == 0) continue;
            var over = slotSprites[i];
            if (over != null) { g.Sprite(over, world[slotBones[i]] * objectMatrix, tint); continue; }
            var a = Shown(sk, i);
            if (a == null) continue;
            var m = world[slotBones[i]] * objectMatrix;
            if (a.kind == AttachmentKind.Sprite)
            {
                var spr = SkeletonLibrary.ResolveSprite(a);
                if (spr != null) g.Sprite(spr, a.spriteLocal * m, tint);
                continue;
            }
            // Shape parts never change their look, only their pose: a surface that caches pictures draws each as one quad.
            g.Picture(a, m, tint);
        }
        if (flash) g.PopFill();
    }

    // The part each slot showed when last drawn and the key it was found by. A skin's rows are small arrays scattered
    // over the heap, and looking every part up through them again was most of the wait in drawing a skeleton; skins
    // do not change once loaded, so the same skin, slot key and no override find the same part.
    private Skeleton? _shownOf;
    private Skin? _shownSkin;
    private int[] _shownKey = Array.Empty<int>();
    private Attachment?[] _shown = Array.Empty<Attachment?>();

    private void ForgetShown(Skeleton sk)
    {
        int n = sk.slotAttachment.Length;
        if (_shownKey.Length != n) { _shownKey = new int[n]; _shown = new Attachment?[n]; }
        Array.Fill(_shownKey, -1);
        Array.Clear(_shown);
        _shownOf = sk;
        _shownSkin = sk.skin;
    }

    /// <summary><see cref="Skeleton.ShownAttachment"/>, from what this slot showed last time when its key is the same.</summary>
    private Attachment? Shown(Skeleton sk, int slot)
    {
        int key = sk.slotAttachment[slot];
        if (key < 0) return null;
        var over = sk.slotOverride[slot];
        if (over != null) return over;
        if (_shownKey[slot] == key) return _shown[slot];
        var a = sk.ShownAttachment(slot);
        _shownKey[slot] = key;
        _shown[slot] = a;
        return a;
    }
}

/// <summary>
/// Steps every live <see cref="SkeletonAnimation"/> of a scene once per frame, in the animation phase.
/// Animation callbacks may disable skeletons (a death hides the body); those drop out after the walk.
/// </summary>
public sealed class SkeletonSystem : ComponentStepper<SkeletonAnimation>
{
    /// <summary>The scene's skeleton system, added to its animators on first call.</summary>
    public static SkeletonSystem Install(Scene scene) => InstallIn<SkeletonSystem>(scene);
}
