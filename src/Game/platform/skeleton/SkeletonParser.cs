/*
 * Turns .skel text into a SkeletonData in two stages. Parse first walks the lines, choosing a case
 * by the first word and gathering bones, slots, skins and clips in lists, while the open skin or
 * animation block lives in local variables that its local functions share. Bones and slots are
 * found among those already read, so they must precede their uses, whereas attachment names may be
 * used before a skin defines them and are checked after the last line. Errors pile up in one list
 * and any entry makes the result null. Only an error-free file reaches the second stage, which
 * evens out the skin tables and applies recolours. ParseShape and its geometry helpers turn an
 * attach statement into a counter-clockwise convex polygon with an optional enlarged copy as its
 * outline.
 */
using System.Numerics;

namespace Knight.Platform;

/// <summary>
/// Reads the .skel text format. A file is a list of statements, one per line:
/// <code>
/// skeleton knight                                   # optional; the name defaults to the file name
/// outline color=outline width=0.05                 # default outline of every shape
/// bone hip parent=root x=0 y=0.9 rot=90 len=0.2 sx=1 sy=1
/// slot body bone=torso attach=body color=#FFFFFF   # slots are listed in draw order, back to front
/// skin default                                      # the attachments every skin starts from
///   attach body body rrect x=0.2 y=0 w=0.5 h=0.4 r=0.1 fill=armour
/// skin skin1                                        # replaces attachments by slot and name, or recolours
///   recolor armour=devilArmour plume=devilPlume
/// animation idle duration=1.6
///   rotate torso 0:0 0.8:3:inOutSine 1.6:0         # time:value[:curve]; the curve shapes the arrival
///   move hip 0:0,0 0.8:0,-0.03:inout 1.6:0,0
///   scale torso 0:1,1 0.8:1.02,0.98 1.6:1,1
///   show eyes 0:open 1.5:shut 1.6:open             # slot attachment by name, "none" hides
///   tint aura 0:#FFFFFF00 0.5:starAura             # slot colour
///   event 0.25 atk                                 # "end" is accepted for the time
/// </code>
/// Shapes: rect (x y w h rot), rrect (… r), circle (x y r), ellipse (x y rx ry rot), poly (pts=x,y;x,y;…, convex),
/// line (a=x,y b=x,y w), sprite (name= x y rot scale). Colours: fill=, outline= (a palette name, #hex, name@alpha,
/// or none), ow= outline width.
/// </summary>
public static class SkeletonParser
{
    /// <summary>
    /// A use of an attachment name by a slot's attach= or a show key. It keeps its own line number
    /// because the check runs after the whole text is read, when the reader's current line has
    /// moved on.
    /// </summary>
    private sealed class PendingShow { public int line; public int slot; public string attachment = ""; }

    /// <summary>Parses a skeleton. On any error returns null and every problem as "file:line: message" lines.</summary>
    public static SkeletonData? Parse(string fileName, string text, Palette palette, out string? error)
    {
        // Both the reader and the code below report into this list, and parsing goes on after a
        // bad statement, so one run can show several problems. A rejected bone or slot is not
        // added, so later uses of its name are reported as well.
        var errors = new List<string>();
        var r = new ArtText(fileName, errors);
        string name = Path.GetFileNameWithoutExtension(fileName);
        var bones = new List<BoneData>();
        var slots = new List<SlotData>();
        var skinDefs = new List<(string name, int line, Skin skin, Dictionary<string, (Color c, string token)> recolor)>();
        var clips = new List<SkeletonClip>();
        // Slot and attachment pairs for which some skin gave a shape. The slots' own name lists
        // cannot answer this, because slot and show statements also request an index there for
        // names that have no shape yet.
        var defined = new HashSet<(int slot, string attachment)>();
        var pendingShows = new List<PendingShow>();
        // Holds only durations written in the file; a clip missing here lasts until its latest key
        // or event.
        var clipDurationGiven = new Dictionary<SkeletonClip, float>();
        // Largest corner count of any shape, never below 4. Outlines need no separate count
        // because Inflate returns as many points as it gets.
        int maxPoints = 4;

        // The name "outline" is kept even when the palette lacks it and the fixed colour is used,
        // so a skin can still recolour default outlines by that name.
        Color outlineColor = palette.TryGet("outline", out var oc) ? oc : new Color(27, 26, 43);
        string? outlineName = "outline";
        float outlineWidth = 0.05f;

        Skin? skin = null;
        Dictionary<string, (Color c, string token)>? recolor = null;
        SkeletonClip? clip = null;
        List<BoneTimeline>? boneTls = null; List<AttachmentTimeline>? attTls = null; List<ColorTimeline>? colTls = null;
        List<SkeletonEvent>? events = null;
        // Latest key or event time in the open clip; it is reset when an animation starts.
        float clipEnd = 0f;

        // Completes the open clip and does nothing if there is none. Timelines grow in lists while
        // the block is open, since later lines may extend them, and become arrays only here.
        void CloseClip()
        {
            if (clip == null) return;
            clip.bones = boneTls!.ToArray(); clip.attachments = attTls!.ToArray(); clip.colors = colTls!.ToArray();
            clip.Prepare();
            // Event lines may come in any time order, unlike keys. List.Sort is not stable, so
            // events with the same time have no promised order among themselves.
            events!.Sort((a, b) => a.time.CompareTo(b.time));
            clip.events = events.ToArray();
            // A written duration wins over the latest key, so a clip can hold its last pose: keys
            // up to 1.2 with duration=1.6 give 1.6. The small tolerance absorbs float rounding,
            // but a key at 1.7 would be an error. That message has no line number because the clip
            // is closed by a later statement.
            if (clipDurationGiven.TryGetValue(clip, out float given))
            {
                if (clipEnd > given + 1e-6f) errors.Add(fileName + ": animation \"" + clip.name + "\" has keys after its duration " + given);
                clip.duration = given;
            }
            else clip.duration = clipEnd;
            // Clips enter the list only on closing, so the duplicate-name check for a new
            // animation relies on CloseBlocks having run first.
            clips.Add(clip);
            clip = null;
        }

        // Statements that stand outside blocks call this before anything else, so an attach or a
        // key line that follows them is reported as being outside its block.
        void CloseBlocks() { CloseClip(); skin = null; recolor = null; }

        // The list position is the bone's identity in parents, slots and timelines, so bones must
        // not be reordered once added. The result is -1 for an unknown name; FindSlot works the
        // same way.
        int FindBone(string b) { for (int i = 0; i < bones.Count; i++) if (bones[i].name == b) return i; return -1; }
        int FindSlot(string s) { for (int i = 0; i < slots.Count; i++) if (slots[i].name == s) return i; return -1; }

        // Reads a colour option. A missing key gives the fallback and its name, "none" sets the
        // flag and clears the name but leaves the fallback in c, and an unknown colour is reported
        // and returns false. cname keeps the token as written, because recolor matches on that
        // text: fill=armour is found by armour=devilArmour.
        bool ColorOpt(Dictionary<string, string> o, string key, Color fallback, string? fallbackName, out Color c, out string? cname, out bool none)
        {
            none = false; c = fallback; cname = fallbackName;
            if (!o.TryGetValue(key, out var tok)) return true;
            if (tok == "none") { none = true; cname = null; return true; }
            if (!palette.TryResolve(tok, out c)) { r.Error("unknown colour \"" + tok + "\" (not in the palette, not #RRGGBB)"); return false; }
            cname = tok;
            return true;
        }

        var lines = text.Split('\n');
        for (int li = 0; li < lines.Length; li++)
        {
            // Set before anything is read from the line, since messages and the stored line of a
            // PendingShow take their number from here.
            r.line = li + 1;
            var w = ArtText.Words(lines[li]);
            if (w.Count == 0) continue;
            string kw = w[0];
            switch (kw)
            {
                case "skeleton":
                    if (w.Count != 2) r.Error("expected `skeleton NAME`"); else name = w[1];
                    break;

                case "outline":
                {
                    CloseBlocks();
                    var o = r.Options(w, 1);
                    r.OnlyKeys(o, "outline", "color", "width");
                    // An unknown colour leaves the earlier default in force. The defaults are
                    // handed to ParseShape at each attach, so a change affects only the shapes
                    // that follow it.
                    if (ColorOpt(o, "color", outlineColor, outlineName, out var c, out var cn, out _)) { outlineColor = c; outlineName = cn; }
                    outlineWidth = r.OptFloat(o, "width", outlineWidth);
                    break;
                }

                case "bone":
                {
                    CloseBlocks();
                    if (w.Count < 2) { r.Error("expected `bone NAME [parent=…] [x= y= rot= len= sx= sy=]`"); break; }
                    string bn = w[1];
                    if (FindBone(bn) >= 0) { r.Error("bone \"" + bn + "\" is defined twice"); break; }
                    var o = r.Options(w, 2);
                    r.OnlyKeys(o, "bone", "parent", "x", "y", "rot", "len", "sx", "sy", "scale");
                    // -1 marks the root, and only the first bone may leave out its parent.
                    int parent = -1;
                    if (o.TryGetValue("parent", out var pn))
                    {
                        // The search covers only bones already read, so a parent's index is always
                        // lower than its child's. This rules out cycles and lets a single forward
                        // pass meet parents first.
                        parent = FindBone(pn);
                        if (parent < 0) { r.Error("unknown bone \"" + pn + "\" (parents must be defined first)"); break; }
                    }
                    else if (bones.Count > 0) { r.Error("bone \"" + bn + "\" needs a parent (only the first bone is the root)"); break; }
                    // scale= is the default for both axes and sx= or sy= override it: scale=2 sy=1
                    // gives 2 by 1.
                    float sc = r.OptFloat(o, "scale", 1f);
                    bones.Add(new BoneData(bn, bones.Count, parent, r.OptFloat(o, "x", 0), r.OptFloat(o, "y", 0), r.OptFloat(o, "rot", 0),
                        r.OptFloat(o, "len", 0), r.OptFloat(o, "sx", sc), r.OptFloat(o, "sy", sc)));
                    break;
                }

                case "slot":
                {
                    CloseBlocks();
                    if (w.Count < 2) { r.Error("expected `slot NAME bone=BONE [attach=NAME] [color=…]`"); break; }
                    if (FindSlot(w[1]) >= 0) { r.Error("slot \"" + w[1] + "\" is defined twice"); break; }
                    var o = r.Options(w, 2);
                    r.OnlyKeys(o, "slot", "bone", "attach", "color");
                    if (!o.TryGetValue("bone", out var bn)) { r.Error("slot \"" + w[1] + "\" needs bone="); break; }
                    int bi = FindBone(bn);
                    if (bi < 0) { r.Error("unknown bone \"" + bn + "\""); break; }
                    // The result can be ignored, because a failure has already added an error and
                    // the parse will end in null.
                    ColorOpt(o, "color", Color.White, null, out var c, out _, out _);
                    var sd = new SlotData(w[1], slots.Count, bi, c);
                    if (o.TryGetValue("attach", out var an))
                    {
                        sd.setupAttachmentName = an;
                        // Skins come after slots, so the name gets its index before any shape is
                        // known for it; the pending entry below has the name checked at the end.
                        sd.setupAttachment = sd.AttachmentIndex(an, true);
                        // slots.Count is the index this slot is about to receive, so nothing may
                        // be added to the list before the Add below.
                        pendingShows.Add(new PendingShow { line = r.line, slot = slots.Count, attachment = an });
                    }
                    slots.Add(sd);
                    break;
                }

                case "skin":
                {
                    CloseBlocks();
                    if (w.Count != 2) { r.Error("expected `skin NAME`"); break; }
                    string sn = w[1];
                    bool dup = false;
                    foreach (var s in skinDefs) if (s.name == sn) dup = true;
                    if (dup) { r.Error("skin \"" + sn + "\" is defined twice"); break; }
                    // Created with no slots because more may still be declared further down; Widen
                    // gives the table its final size.
                    skin = new Skin(sn, 0);
                    recolor = new Dictionary<string, (Color, string)>(StringComparer.Ordinal);
                    // The list holds the same skin and recolor objects as the local variables, so
                    // the attach and recolor lines that follow fill this entry.
                    skinDefs.Add((sn, r.line, skin, recolor));
                    break;
                }

                case "attach":
                {
                    if (skin == null) { r.Error("`attach` outside a skin block"); break; }
                    if (w.Count < 4) { r.Error("expected `attach SLOT NAME SHAPE options…`"); break; }
                    int si = FindSlot(w[1]);
                    if (si < 0) { r.Error("unknown slot \"" + w[1] + "\""); break; }
                    // Passes the outline defaults in force at this line. ColorOpt goes along as a
                    // delegate because it captures this method's palette and reader, which a
                    // static method cannot reach.
                    var a = ParseShape(r, w, palette, outlineColor, outlineName, outlineWidth, ColorOpt);
                    if (a == null) break;
                    // The index belongs to the slot, not to the skin, so the same name has the
                    // same index in every skin. Falling back to the default skin and recolouring
                    // both depend on that.
                    int idx = slots[si].AttachmentIndex(w[2], true);
                    if (skin.Get(si, idx) != null) { r.Error("skin \"" + skin.name + "\" defines " + w[1] + "/" + w[2] + " twice"); break; }
                    skin.Put(si, idx, a);
                    defined.Add((si, w[2]));
                    if (a.points.Length > maxPoints) maxPoints = a.points.Length;
                    break;
                }

                case "recolor":
                {
                    if (skin == null || recolor == null) { r.Error("`recolor` outside a skin block"); break; }
                    // Recolouring makes changed copies of the default skin's attachments, so the
                    // default skin has no source to draw from.
                    if (skin.name == "default") { r.Error("the default skin cannot recolour itself"); break; }
                    for (int i = 1; i < w.Count; i++)
                    {
                        // Rejects a word without "=" as well as one with nothing before it. A bad
                        // pair is skipped and the rest of the line is still read.
                        int eq = w[i].IndexOf('=');
                        if (eq <= 0) { r.Error("expected FROM=TO, got \"" + w[i] + "\""); continue; }
                        string from = w[i][..eq], to = w[i][(eq + 1)..];
                        if (!palette.TryResolve(to, out var c)) { r.Error("unknown colour \"" + to + "\""); continue; }
                        // FROM is plain text to be matched with a shape's colour token and need
                        // not be in the palette. If it occurs twice, the later pair wins.
                        recolor[from] = (c, to);
                    }
                    break;
                }

                case "animation":
                {
                    CloseBlocks();
                    if (w.Count < 2) { r.Error("expected `animation NAME [duration=SECONDS]`"); break; }
                    // For `animation jump attack duration=0.5` this gives "jump attack", with
                    // optFrom 3 pointing at the duration.
                    string an = string.Join(" ", ExtractName(w, out int optFrom));
                    bool dup = false;
                    foreach (var c in clips) if (c.name == an) dup = true;
                    // The clip stays null after this error, so the keys below a repeated animation
                    // are reported as outside a block rather than added to the first one.
                    if (dup) { r.Error("animation \"" + an + "\" is defined twice"); break; }
                    clip = new SkeletonClip(an);
                    boneTls = new(); attTls = new(); colTls = new(); events = new(); clipEnd = 0f;
                    var o = r.Options(w, optFrom);
                    r.OnlyKeys(o, "animation", "duration");
                    if (o.ContainsKey("duration"))
                    {
                        float d = r.OptFloat(o, "duration", 0f);
                        if (d <= 0f) r.Error("duration must be above 0");
                        else clipDurationGiven[clip] = d;
                    }
                    break;
                }

                case "rotate": case "move": case "scale":
                {
                    if (clip == null) { r.Error("`" + kw + "` outside an animation block"); break; }
                    if (w.Count < 3) { r.Error("expected `" + kw + " BONE time:value …`"); break; }
                    int bi = FindBone(w[1]);
                    if (bi < 0) { r.Error("unknown bone \"" + w[1] + "\""); break; }
                    var prop = kw == "rotate" ? BoneProperty.Rotate : kw == "move" ? BoneProperty.Translate : BoneProperty.Scale;
                    BoneTimeline? tl = null;
                    // Several lines for the same bone and property continue one timeline, so their
                    // keys must carry on in time from one line to the next.
                    foreach (var t in boneTls!) if (t.bone == bi && t.property == prop) tl = t;
                    bool fresh = tl == null;
                    tl ??= new BoneTimeline { bone = bi, property = prop };
                    // Works on copies, so a line that fails halfway leaves the timeline as it was.
                    var times = new List<float>(tl.times); var va = new List<float>(tl.a); var vb = new List<float>(tl.b); var cs = new List<Curve>(tl.curves);
                    bool ok = true;
                    for (int i = 2; i < w.Count && ok; i++)
                    {
                        if (!r.Key(w[i], out float t, out string v, out Curve cv)) { ok = false; break; }
                        // Key times must rise strictly within a timeline, across its lines too:
                        // 0.5 followed by 0.5 is an error.
                        if (times.Count > 0 && t <= times[^1]) { r.Error("key at " + Fmt(t) + " is not after the previous key (" + Fmt(times[^1]) + ")"); ok = false; break; }
                        // Rotation takes one number and leaves y at 0. A move needs x,y. Scale
                        // takes either x,y or one number for both axes, so 0.5:1.2 means 1.2 by
                        // 1.2.
                        float x, y = 0;
                        if (prop == BoneProperty.Rotate) { if (!r.Float(v, "rotation", out x)) { ok = false; break; } }
                        else if (v.Contains(','))
                        {
                            if (!r.Vec(v, kw, out var p)) { ok = false; break; }
                            x = p.X; y = p.Y;
                        }
                        else if (prop == BoneProperty.Scale && r.Float(v, "scale", out x)) y = x;
                        else { if (prop == BoneProperty.Translate) r.Error("bad point \"" + v + "\" for move (expected x,y)"); ok = false; break; }
                        times.Add(t); va.Add(x); vb.Add(y); cs.Add(cv);
                        if (t > clipEnd) clipEnd = t;
                    }
                    if (!ok) break;
                    tl.times = times.ToArray(); tl.a = va.ToArray(); tl.curves = cs.ToArray();
                    // Rotation has no second value, so its zeros are dropped. A further rotate
                    // line then starts vb shorter than times, which does no harm because vb is
                    // dropped again.
                    tl.b = prop == BoneProperty.Rotate ? Array.Empty<float>() : vb.ToArray();
                    if (fresh) boneTls!.Add(tl);
                    break;
                }

                case "show": case "tint":
                {
                    if (clip == null) { r.Error("`" + kw + "` outside an animation block"); break; }
                    if (w.Count < 3) { r.Error("expected `" + kw + " SLOT time:value …`"); break; }
                    int si = FindSlot(w[1]);
                    if (si < 0) { r.Error("unknown slot \"" + w[1] + "\""); break; }
                    var times = new List<float>();
                    var atts = new List<int>(); var cols = new List<Color>(); var cs = new List<Curve>();
                    // Earlier keys of this slot are loaded first, so the time check and the new
                    // keys continue them; the old timeline is replaced by the merged one below.
                    if (kw == "show") foreach (var t in attTls!) if (t.slot == si) { times.AddRange(t.times); atts.AddRange(t.attachments); }
                    if (kw == "tint") foreach (var t in colTls!) if (t.slot == si) { times.AddRange(t.times); cols.AddRange(t.colors); cs.AddRange(t.curves); }
                    bool ok = true;
                    for (int i = 2; i < w.Count; i++)
                    {
                        if (!r.Key(w[i], out float t, out string v, out Curve cv)) { ok = false; break; }
                        if (times.Count > 0 && t <= times[^1]) { r.Error("key at " + Fmt(t) + " is not after the previous key (" + Fmt(times[^1]) + ")"); ok = false; break; }
                        if (kw == "show")
                        {
                            // -1 stands for no attachment, which hides the slot from this key on.
                            if (v == "none") atts.Add(-1);
                            else
                            {
                                // The shape may be defined by a skin later in the file, so the
                                // name is given an index now and checked at the end.
                                atts.Add(slots[si].AttachmentIndex(v, true));
                                pendingShows.Add(new PendingShow { line = r.line, slot = si, attachment = v });
                            }
                        }
                        else
                        {
                            if (!palette.TryResolve(v, out var c)) { r.Error("unknown colour \"" + v + "\""); ok = false; break; }
                            // Curves are stored for tint only. A show key may carry one, but it is
                            // not kept.
                            cols.Add(c); cs.Add(cv);
                        }
                        times.Add(t);
                        if (t > clipEnd) clipEnd = t;
                    }
                    if (!ok) break;
                    if (kw == "show")
                    {
                        attTls!.RemoveAll(t => t.slot == si);
                        attTls.Add(new AttachmentTimeline { slot = si, times = times.ToArray(), attachments = atts.ToArray() });
                    }
                    else
                    {
                        colTls!.RemoveAll(t => t.slot == si);
                        colTls.Add(new ColorTimeline { slot = si, times = times.ToArray(), colors = cols.ToArray(), curves = cs.ToArray() });
                    }
                    break;
                }

                case "event":
                {
                    if (clip == null) { r.Error("`event` outside an animation block"); break; }
                    if (w.Count != 3) { r.Error("expected `event TIME NAME`"); break; }
                    float t;
                    // "end" depends on a written duration, because without one the clip's end can
                    // still move with every line that follows.
                    if (w[1] == "end")
                    {
                        if (!clipDurationGiven.TryGetValue(clip, out t)) { r.Error("`event end` needs the animation's duration="); break; }
                    }
                    else if (!r.Float(w[1], "event time", out t)) break;
                    if (t < 0) { r.Error("event time is negative"); break; }
                    events!.Add(new SkeletonEvent(t, string.Intern(w[2])));
                    // Events lengthen a clip just as keys do: last key 1.6 and an event at 2 give
                    // a duration of 2 when none is written.
                    if (t > clipEnd) clipEnd = t;
                    break;
                }

                default:
                    r.Error("unknown keyword \"" + kw + "\"");
                    break;
            }
        }
        r.line = lines.Length;
        // No statement follows the last animation to close it; without this call it would be
        // missing from the result.
        CloseBlocks();

        if (bones.Count == 0) errors.Add(fileName + ": no bones");
        // Runs after all lines so that a slot or show may name an attachment from any skin in the
        // file. One skin defining it for that slot is enough.
        foreach (var p in pendingShows)
            if (!defined.Contains((p.slot, p.attachment)))
                errors.Add(fileName + ":" + p.line + ": no skin defines attachment \"" + p.attachment + "\" for slot \"" + slots[p.slot].name + "\"");

        // From here on the indexes are known to be valid, so the code below does no checks of its
        // own.
        if (errors.Count > 0) { error = string.Join("\n", errors); return null; }

        var data = new SkeletonData(name) { bones = bones.ToArray(), slots = slots.ToArray(), maxPoints = maxPoints };
        // Skins become full tables: every skin holds its own attachments, the recoloured defaults, then nothing else
        // (lookups fall back to the default skin).
        Skin? def = null;
        // The default skin may stand anywhere in the file, so it is looked up before the others
        // are built; an empty one takes its place if there is none.
        foreach (var s in skinDefs) if (s.name == "default") def = s.skin;
        var baseSkin = Widen(def ?? new Skin("default", 0), slots.Count);
        data.defaultSkin = baseSkin;
        foreach (var s in skinDefs)
        {
            // The default skin is reached through defaultSkin and is not listed in data.skins.
            if (s.name == "default") continue;
            var sk = Widen(s.skin, slots.Count);
            if (s.recolor.Count > 0)
                for (int si = 0; si < slots.Count; si++)
                    for (int ai = 0; ai < slots[si].attachmentNames.Count; ai++)
                    {
                        // A shape the skin defines itself wins over a recoloured default, so
                        // recolor never alters the skin's own attachments.
                        if (sk.Get(si, ai) != null) continue;
                        var a = baseSkin.Get(si, ai);
                        if (a == null) continue;
                        // Fill and outline are matched separately. With armour=devilArmour, a
                        // default shape with fill=armour and outline=outline gets a copy with the
                        // new fill and the old outline. A shape with neither name matching gets no
                        // copy and is left to the fallback.
                        bool f = a.fillName != null && s.recolor.ContainsKey(a.fillName);
                        bool o = a.outlineName != null && s.recolor.ContainsKey(a.outlineName);
                        if (!f && !o) continue;
                        var fc = f ? s.recolor[a.fillName!] : (a.fill, a.fillName!);
                        var occ = o ? s.recolor[a.outlineName!] : (a.outline, a.outlineName!);
                        sk.Put(si, ai, a.Recoloured(fc.Item1, fc.Item2, occ.Item1, occ.Item2));
                    }
            data.skins[s.name] = sk;
        }
        foreach (var c in clips) data.clips[c.name] = c;
        error = null;
        return data;
    }

    /// <summary>
    /// Copies the skin into a table with one row for each slot. The source table may be shorter,
    /// since skins start with no slots, and both bounds in the loop guard against a difference
    /// either way.
    /// </summary>
    private static Skin Widen(Skin s, int slotCount)
    {
        var w = new Skin(s.name, slotCount);
        for (int i = 0; i < s.table.Length && i < slotCount; i++) w.table[i] = s.table[i];
        return w;
    }

    /// <summary>Animation names may contain spaces ("jump attack"): every word up to the first key=value is the name.</summary>
    private static List<string> ExtractName(List<string> w, out int optFrom)
    {
        var parts = new List<string>();
        int i = 1;
        for (; i < w.Count && !w[i].Contains('='); i++) parts.Add(w[i]);
        // Equals w.Count when there are no options.
        optFrom = i;
        return parts;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point in messages the same as in the file, whatever
    /// the system's language.
    /// </summary>
    private static string Fmt(float f) => f.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A delegate of its own is needed because the Func types cannot carry out parameters.
    /// </summary>
    private delegate bool ColorReader(Dictionary<string, string> o, string key, Color fallback, string? fallbackName, out Color c, out string? cname, out bool none);

    /// <summary>
    /// Builds the attachment for one attach statement, or reports an error and returns null. Points
    /// are first laid out around the shape's own origin, then checked and wound counter-clockwise,
    /// then moved into place and finally enlarged for the outline; each step relies on the one
    /// before.
    /// </summary>
    private static Attachment? ParseShape(ArtText r, List<string> w, Palette palette, Color defOutline, string? defOutlineName, float defWidth, ColorReader color)
    {
        string shape = w[3];
        var o = r.Options(w, 4);
        // OptFloat returns a number even for bad input, so failure is noticed by the list having
        // grown. This must be taken before the first option is read.
        int before = r.errors.Count;
        float x = r.OptFloat(o, "x", 0), y = r.OptFloat(o, "y", 0), rot = r.OptFloat(o, "rot", 0);
        Vector2[] pts;
        string[] common = { "fill", "outline", "ow" };
        switch (shape)
        {
            case "rect":
            {
                r.OnlyKeys(o, "rect", [.. common, "x", "y", "w", "h", "rot"]);
                float hw = r.OptFloat(o, "w", 0) / 2, hh = r.OptFloat(o, "h", 0) / 2;
                // Counter-clockwise with y up: w=0.5 h=0.4 gives corners at ±0.25 and ±0.2. One
                // negative size turns the order around, which the area check below puts right.
                pts = new[] { new Vector2(-hw, -hh), new Vector2(hw, -hh), new Vector2(hw, hh), new Vector2(-hw, hh) };
                break;
            }
            case "rrect":
            {
                r.OnlyKeys(o, "rrect", [.. common, "x", "y", "w", "h", "r", "rot"]);
                float hw = r.OptFloat(o, "w", 0) / 2, hh = r.OptFloat(o, "h", 0) / 2;
                // A negative size must not turn the clamp's bounds around.
                float rad = Math.Clamp(r.OptFloat(o, "r", 0), 0f, MathF.Max(0f, MathF.Min(hw, hh)));
                var list = new List<Vector2>();
                const int seg = 5;
                // The centres run bottom right, top right, top left, bottom left, matching the
                // arcs that start at -90, 0, 90 and 180 degrees. Changing one order without the
                // other would cross the outline.
                Vector2[] centres = { new(hw - rad, -hh + rad), new(hw - rad, hh - rad), new(-hw + rad, hh - rad), new(-hw + rad, -hh + rad) };
                for (int c = 0; c < 4; c++)
                    for (int i = 0; i <= seg; i++)
                    {
                        float a = (-90f + 90f * c + 90f * i / seg) * MathF.PI / 180f;
                        list.Add(centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad);
                    }
                // Radius 0 makes the six points of each corner fall together, and a radius of half
                // the height joins neighbouring arcs. Inflate would divide by a zero edge length
                // there, so such repeats are removed and radius 0 leaves a plain four-point
                // rectangle.
                pts = Dedupe(list);
                break;
            }
            case "circle": case "ellipse":
            {
                float rx, ry;
                if (shape == "circle") { r.OnlyKeys(o, "circle", [.. common, "x", "y", "r", "seg"]); rx = ry = r.OptFloat(o, "r", 0); }
                else { r.OnlyKeys(o, "ellipse", [.. common, "x", "y", "rx", "ry", "rot", "seg"]); rx = r.OptFloat(o, "rx", 0); ry = r.OptFloat(o, "ry", 0); }
                // The cast drops any fraction, so seg=8.9 gives 8. The range is checked before the
                // array is allocated.
                int seg = (int)r.OptFloat(o, "seg", 20);
                if (seg < 3 || seg > 64) { r.Error("seg must be 3..64"); return null; }
                pts = new Vector2[seg];
                for (int i = 0; i < seg; i++)
                {
                    float a = i * MathF.Tau / seg;
                    pts[i] = new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
                }
                break;
            }
            case "poly":
            {
                r.OnlyKeys(o, "poly", [.. common, "x", "y", "rot", "pts"]);
                if (!o.TryGetValue("pts", out var ps)) { r.Error("poly needs pts=x,y;x,y;…"); return null; }
                var list = new List<Vector2>();
                // Empty entries are skipped, so a trailing ";" is allowed. Points may be given in
                // either winding.
                foreach (var p in ps.Split(';', StringSplitOptions.RemoveEmptyEntries))
                {
                    if (!r.Vec(p, "pts", out var v)) return null;
                    list.Add(v);
                }
                pts = list.ToArray();
                break;
            }
            case "line":
            {
                r.OnlyKeys(o, "line", [.. common, "a", "b", "w"]);
                if (!o.TryGetValue("a", out var sa) || !o.TryGetValue("b", out var sb)) { r.Error("line needs a=x,y and b=x,y"); return null; }
                if (!r.Vec(sa, "a", out var a) || !r.Vec(sb, "b", out var b)) return null;
                float half = r.OptFloat(o, "w", 0.05f) / 2;
                var d = b - a;
                // A zero-length line has no direction, and normalizing its normal would give NaN
                // points.
                if (d.LengthSquared() < 1e-12f) { r.Error("line has zero length"); return null; }
                // The normal is the direction turned a quarter counter-clockwise. From 0,0 to 1,0
                // with w=0.1 it is (0, 0.05), giving corners (0,-0.05), (1,-0.05), (1,0.05),
                // (0,0.05).
                var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * half;
                pts = new[] { a - n, b - n, b + n, a + n };
                break;
            }
            case "sprite":
            {
                r.OnlyKeys(o, "sprite", "name", "x", "y", "rot", "scale");
                if (!o.TryGetValue("name", out var sn)) { r.Error("sprite needs name="); return null; }
                float sc = r.OptFloat(o, "scale", 1f);
                // Sprites return here, before the colour and polygon checks, so they need their
                // own test for bad numbers.
                if (r.errors.Count > before) return null;
                var at = new Attachment(w[2], AttachmentKind.Sprite, Array.Empty<Vector2>(), null, Color.White, Color.Clear, 0, sn);
                // Applied left to right: scale, then rotate, then move, so x and y are affected by
                // neither the scale nor the rotation.
                at.spriteLocal = Matrix3x2.CreateScale(sc) * Matrix3x2.CreateRotation(rot * MathF.PI / 180f) * Matrix3x2.CreateTranslation(x, y);
                return at;
            }
            default:
                r.Error("unknown shape \"" + shape + "\" (rect, rrect, circle, ellipse, poly, line, sprite)");
                return null;
        }

        // Both results are ignored so that a bad fill and a bad outline are reported together; the
        // count below catches either.
        color(o, "fill", Color.White, null, out var fill, out var fillName, out bool noFill);
        color(o, "outline", defOutline, defOutlineName, out var outline, out var outlineName, out bool noOutline);
        float ow = r.OptFloat(o, "ow", defWidth);
        if (r.errors.Count > before) return null;
        if (noFill) fill = Color.Clear;

        if (pts.Length < 3) { r.Error(shape + " needs at least 3 points"); return null; }
        float area = SignedArea(pts);
        if (MathF.Abs(area) < 1e-8f) { r.Error(shape + " has no area"); return null; }
        // Both IsConvex and Inflate assume counter-clockwise order. A clockwise polygon would fail
        // the first, and the second would push its outline inwards.
        if (area < 0) Array.Reverse(pts);
        if (!IsConvex(pts)) { r.Error(shape + " is not convex (split it into convex pieces)"); return null; }

        // The turn is about the shape's own origin and comes before the move. Neither changes
        // winding or convexity, so the checks above still hold. A line's a and b already say where
        // it lies.
        if (shape != "line" && (rot != 0 || x != 0 || y != 0))
        {
            var m = Matrix3x2.CreateRotation(rot * MathF.PI / 180f) * Matrix3x2.CreateTranslation(x, y);
            for (int i = 0; i < pts.Length; i++) pts[i] = Vector2.Transform(pts[i], m);
        }
        // Enlarged after the move, from the final points. A width of zero or less means no
        // outline.
        Vector2[]? outlinePts = noOutline || ow <= 0 ? null : Inflate(pts, ow);
        // A part set to "none" gets no colour name, so recolor cannot bring it back.
        return new Attachment(w[2], AttachmentKind.Shape, pts, outlinePts, fill, noOutline ? Color.Clear : outline, noOutline ? 0 : ow, null)
        { fillName = noFill ? null : fillName, outlineName = noOutline ? null : outlineName };
    }

    /// <summary>
    /// Drops a point within about 0.00001 of the one kept before it, then compares the last with
    /// the first because the polygon is closed.
    /// </summary>
    private static Vector2[] Dedupe(List<Vector2> list)
    {
        var outl = new List<Vector2>();
        foreach (var p in list)
            if (outl.Count == 0 || Vector2.DistanceSquared(outl[^1], p) > 1e-10f) outl.Add(p);
        if (outl.Count > 1 && Vector2.DistanceSquared(outl[0], outl[^1]) < 1e-10f) outl.RemoveAt(outl.Count - 1);
        return outl.ToArray();
    }

    /// <summary>
    /// Shoelace sum, positive for counter-clockwise points: the square 0,0 1,0 1,1 0,1 sums to 2
    /// and gives 1. The modulo closes the polygon, and an empty span gives 0.
    /// </summary>
    internal static float SignedArea(ReadOnlySpan<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var q = p[(i + 1) % p.Length];
            a += p[i].X * q.Y - q.X * p[i].Y;
        }
        return a / 2;
    }

    /// <summary>
    /// Expects counter-clockwise points and fails at the first corner that turns right. The small
    /// negative limit lets through points on a straight edge despite float rounding.
    /// </summary>
    private static bool IsConvex(Vector2[] p)
    {
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i]; var b = p[(i + 1) % p.Length]; var c = p[(i + 2) % p.Length];
            float cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            if (cross < -1e-7f) return false;
        }
        return true;
    }

    /// <summary>Pushes a counter-clockwise convex outline out by <paramref name="width"/>, mitres capped so sharp tips stay tidy.</summary>
    private static Vector2[] Inflate(Vector2[] p, float width)
    {
        var o = new Vector2[p.Length];
        for (int i = 0; i < p.Length; i++)
        {
            var prev = p[(i + p.Length - 1) % p.Length]; var cur = p[i]; var next = p[(i + 1) % p.Length];
            var e1 = Vector2.Normalize(cur - prev); var e2 = Vector2.Normalize(next - cur);
            // An edge turned a quarter clockwise points outwards on a counter-clockwise polygon:
            // the bottom edge (1,0) gives (0,-1).
            var n1 = new Vector2(e1.Y, -e1.X); var n2 = new Vector2(e2.Y, -e2.X);
            var m = n1 + n2;
            // The normals cancel out when the path doubles back on itself; their sum has no usable
            // direction, so the first edge's normal is used.
            if (m.LengthSquared() < 1e-8f) { o[i] = cur + n1 * width; continue; }
            m = Vector2.Normalize(m);
            float cos = Vector2.Dot(m, n1);
            // Dividing by the cosine keeps the moved edges a full width away. At a square corner
            // it is about 0.707, so width 0.05 moves the corner 0.0707, or 0.05 along each axis.
            // The floor of 0.34 limits the move at sharp tips to about 2.9 widths.
            float len = width / MathF.Max(cos, 0.34f);
            o[i] = cur + m * len;
        }
        return o;
    }
}
