/*
 * Builds a developer scene in code and runs its knight demo. Build creates the camera, ground,
 * crate, knight and optional bench load, then hands the knight's SkeletonDemo to BuildUi, which
 * gives it the popup panel and the stick and points both buttons at its methods. From then on
 * SkeletonDemo does the work: Start subscribes to skeleton events and opens the panel, and Update
 * runs the attack timer, the stick movement and the fading flash. BoxView only draws; what
 * collides comes from separate colliders, so the caller has to keep the two sizes equal.
 */
using System.Collections;
using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// A developer scene that exercises the engine layer in one screen: a physics box falling onto ground,
/// the knight skeleton alternating two animations with its "atk" event flashing it white and playing a
/// sound, a popup panel opening with a back ease-out, two-colour rich text, the on-screen stick and a button.
/// </summary>
public static class Showcase
{
    public static void Build(Scene scene, AudioBank audio, int extraSkeletons = 0, int extraBodies = 0)
    {
        var camGo = new GameObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.MakeMain();
        cam.orthographicSize = 6f;
        cam.background = new Color(150, 200, 235);
        camGo.transform.position = new Vector3(0, 3, -10);

        // One unit high and centred at y = -0.5, so its top surface lies at y = 0, the height the
        // knight is placed at. It spans x from -20 to 20.
        var ground = new GameObject("Ground") { tag = "Ground", layer = 10 };
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider2D { size = new Vector2(40, 1) });
        ground.AddComponent(new BoxView { size = new Vector2(40, 1), fill = new Color(120, 78, 46), top = new Color(110, 190, 70) });

        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(4, 9, 0);
        crate.transform.localRotationZ = 20;
        crate.AddComponent(new Rigidbody2D());
        crate.AddComponent(new BoxCollider2D { size = new Vector2(1.4f, 1.4f) });
        crate.AddComponent(new BoxView { size = new Vector2(1.4f, 1.4f), fill = new Color(176, 120, 62), top = new Color(206, 150, 84) });

        var hero = new GameObject("Knight");
        hero.transform.position = new Vector3(-2, 0, 0);
        var ska = hero.AddComponent(new SkeletonAnimation("knight") { sortingOrder = 10 });
        var demo = hero.AddComponent(new SkeletonDemo { audio = audio });

        // Bench load: more skeletons and bodies, out of the way of the picture.
        for (int i = 0; i < extraSkeletons; i++)
        {
            var k = new GameObject("Extra knight " + i);
            // Rows of 20, starting left of the ground's edge at x = -20. For i = 23 the column is
            // 3 and the row 1, giving x = -36, y = 3. These have no rigid body, so the raised rows
            // need no floor.
            k.transform.position = new Vector3(-30 - (i % 20) * 2, (i / 20) * 3, 0);
            k.AddComponent(new SkeletonAnimation("knight") { initialAnimation = i % 2 == 0 ? "run" : "attack" });
        }
        for (int i = 0; i < extraBodies; i++)
        {
            var b = new GameObject("Extra body " + i);
            // Rows of 30. The 1.2 step leaves 0.2 between the unit boxes so they do not start
            // overlapped; i = 31 lands at x = 41.2, y = 2.2.
            b.transform.position = new Vector3(40 + (i % 30) * 1.2f, 1 + (i / 30) * 1.2f, 0);
            b.AddComponent(new Rigidbody2D());
            b.AddComponent(new BoxCollider2D { size = new Vector2(1, 1) });
        }
        if (extraBodies > 0)
        {
            // The main ground ends at x = 20, so the extra bodies need their own floor. It covers
            // x from 38 to 78, and the widest row reaches from 39.5 to 75.3; change the spacing
            // above and this must follow. It has a collider but no view.
            var floor = new GameObject("Extra floor");
            floor.transform.position = new Vector3(58, -0.5f, 0);
            floor.AddComponent(new BoxCollider2D { size = new Vector2(40, 1) });
        }

        BuildUi(demo);
    }

    private static void BuildUi(SkeletonDemo demo)
    {
        var root = UIRect.Create("Showcase UI").Stretch();
        root.Add<UICanvas>().sortingLayer = 10;

        var title = UIRect.Create("Title", root.transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(900, 60));
        var t = title.Add<UIText>();
        t.fontSize = 40;
        t.text = "Engine showcase: <color=#FFCD00>gold</color> and <color=#51C7C5>gems</color>";
        t.color = Color.White;

        var panel = UIRect.Create("Popup", root.transform).Place(new Vector2(0.78f, 0.38f), Vector2.Zero, new Vector2(380, 220), new Vector2(0.5f, 0.5f));
        panel.Add<UIImage>().AsPanel(new Color(252, 178, 22), new Color(30, 26, 44), 26, 5);
        var pt = UIRect.Create("Popup text", panel.transform).Stretch(20, 20, 20, 60).Add<UIText>();
        pt.fontSize = 30;
        pt.wrap = true;
        pt.text = "<color=#FFFFFF>A popup</color> <color=#D22227>opens</color> with a back ease-out";
        var okRect = UIRect.Create("Popup button", panel.transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(160, 50), new Vector2(0.5f, 1f));
        okRect.Add<UIImage>().AsPanel(new Color(198, 235, 28), new Color(30, 26, 44), 22, 4);
        var okText = UIRect.Create("OK", okRect.transform).Stretch().Add<UIText>();
        okText.fontSize = 28; okText.text = "AGAIN"; okText.color = new Color(30, 26, 44);
        var ok = okRect.Add<UIButton>();
        // OpenPanel returns at once while this is null, so it must be set before the demo's Start
        // for the popup to open by itself.
        demo.panel = panel;
        ok.onClick.AddListener(demo.OpenPanel);

        var stickRect = UIRect.Create("Stick", root.transform).Place(new Vector2(0f, 1f), new Vector2(40, -40), new Vector2(200, 200), new Vector2(0f, 1f));
        demo.stick = stickRect.Add<UIJoystick>();

        var btRect = UIRect.Create("Attack button", root.transform).Place(new Vector2(1f, 1f), new Vector2(-50, -50), new Vector2(130, 130), new Vector2(1f, 1f));
        var btImage = btRect.Add<UIImage>();
        btImage.shape = UIShape.Circle;
        btImage.color = new Color(210, 34, 39);
        btImage.outlineWidth = 5;
        var btText = UIRect.Create("Attack label", btRect.transform).Stretch().Add<UIText>();
        btText.fontSize = 26; btText.text = "ATTACK"; btText.color = Color.White;
        btRect.Add<UIButton>().onClick.AddListener(demo.Attack);

        var hint = UIRect.Create("Hint", root.transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(700, 40), new Vector2(0.5f, 1f)).Add<UIText>();
        hint.fontSize = 22;
        hint.text = "drag the stick to run - press ATTACK - the white flash is the <color=#FFCD00>atk</color> event";
        hint.color = new Color(30, 26, 44);
    }

    /// <summary>A filled box with a lighter top band and a dark outline (ground, crates).</summary>
    public sealed class BoxView : Renderer
    {
        /// <summary>
        /// Full width and height in local units, centred on the object's position.
        /// </summary>
        public Vector2 size = Vector2.One;
        public Color fill = new(120, 120, 120);
        public Color top = new(160, 160, 160);
        private static readonly Color Outline = new(30, 26, 44);

        public override void Draw(IDraw g)
        {
            // Each corner goes through the matrix separately, so a turned box such as the crate is
            // drawn turned.
            var m = transform.localToWorld;
            Vector2 h = size / 2;
            var a = Vector2.Transform(new Vector2(-h.X, -h.Y), m);
            var b = Vector2.Transform(new Vector2(h.X, -h.Y), m);
            var c = Vector2.Transform(new Vector2(h.X, h.Y), m);
            var d = Vector2.Transform(new Vector2(-h.X, h.Y), m);
            float o = 0.06f;
            var ao = Vector2.Transform(new Vector2(-h.X - o, -h.Y - o), m);
            var bo = Vector2.Transform(new Vector2(h.X + o, -h.Y - o), m);
            var co = Vector2.Transform(new Vector2(h.X + o, h.Y + o), m);
            var dobj = Vector2.Transform(new Vector2(-h.X - o, h.Y + o), m);
            // Order matters: the outline is a full quad 0.06 larger on each side, and the fill
            // drawn over it leaves just the rim visible. The band then covers the top of the fill.
            g.Quad(ao, bo, co, dobj, Outline);
            g.Quad(a, b, c, d, fill);
            // 30% of the height, capped at 0.25: a box 0.5 high gets 0.15, while the crate at 1.4
            // would get 0.42 and is held to 0.25.
            float band = MathF.Min(0.25f, size.Y * 0.3f);
            var e = Vector2.Transform(new Vector2(-h.X, h.Y - band), m);
            var f = Vector2.Transform(new Vector2(h.X, h.Y - band), m);
            g.Quad(e, f, c, d, top);
        }
    }

    /// <summary>Drives the showcase knight: runs with the stick, attacks on the button, flashes on "atk".</summary>
    public sealed class SkeletonDemo : Component
    {
        public AudioBank audio = null!;
        public UIRect? panel;
        public UIJoystick? stick;
        private SkeletonAnimation _ska = null!;
        /// <summary>
        /// Strength of the white flash, from 1 at the event down to 0.
        /// </summary>
        private float _flash;
        private float _cycle;
        /// <summary>
        /// True from the start of an attack until its animation completes; it holds back the timed
        /// attack meanwhile.
        /// </summary>
        private bool _attacking;

        protected internal override void Start()
        {
            // Needs a SkeletonAnimation on the same object, which Build adds.
            _ska = GetComponent<SkeletonAnimation>()!;
            _ska.state.Event += OnEvent;
            _ska.state.SetAnimation(0, "run", true);
            OpenPanel();
        }

        private void OnEvent(string name)
        {
            if (name != "atk") return;
            _flash = 1f;
            audio.PlayEffect((int)NameSd._Chem, 0.8f);
        }

        public void Attack()
        {
            _attacking = true;
            var e = _ska.state.SetAnimation(0, "attack", false);
            // The attack does not loop, so its completion has to clear the flag and start the run
            // again.
            if (e != null) e.Complete = _ => { _attacking = false; _ska.state.SetAnimation(0, "run", true); };
        }

        public void OpenPanel()
        {
            if (panel == null) return;
            // Restarting from almost nothing lets the same panel replay its opening on each press
            // of its button.
            panel.transform.localScale = new Vector3(0.01f, 0.01f, 1);
            panel.transform.DOScale(1f, 0.45f).SetEase(Ease.OutBack).SetUpdate(true);
        }

        protected internal override void Update()
        {
            // Two animations in turn: run for 1.5 s, then an attack.
            _cycle += Time.deltaTime;
            // The count goes on during an attack, so 1.5 s is the time between timed attacks:
            // after an attack of 0.6 s the knight runs for about 0.9 s. Attacks from the button
            // leave the count alone.
            if (!_attacking && _cycle > 1.5f) { _cycle = 0; Attack(); }

            float x = stick?.Horizontal ?? 0f;
            // At zero the scale is left alone, which keeps the last facing; a sign of 0 would
            // flatten the knight to no width.
            if (x != 0)
            {
                transform.position += new Vector3(x * 5f * Time.deltaTime, 0, 0);
                var s = transform.localScale;
                // The absolute value drops the previous facing first. Without it, a stick held
                // left would flip the knight every frame.
                transform.localScale = new Vector3(MathF.Abs(s.X) * MathF.Sign(x), s.Y, s.Z);
            }

            // Falls by 5 per second, so a flash lasts 0.2 s, and stops at 0.
            _flash = MathF.Max(0f, _flash - Time.deltaTime * 5f);
            _ska.fillPhase = _flash;
            _ska.fillColor = Color.White;
        }
    }
}
