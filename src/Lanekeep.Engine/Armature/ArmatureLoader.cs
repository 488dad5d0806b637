/*
 * Turns armature and animation-set JSON into index-based ArmatureData, collecting faults along the
 * way. AddFolder and AddText only queue text; Load does the parsing, so sources have to be added
 * before it runs. For each armature, LoadArmature builds bones and slots, reads the animations
 * with tracks still keyed by name, then Bind turns those names into indices, shared sets first and
 * own animations last. GetSet parses a set on first request and caches the outcome for the rest of
 * that Load. A nested Reader per file checks types and ranges and returns substitutes after a
 * fault, so parsing goes on and whoever owns the Reader decides at the end whether to drop the
 * result.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanekeep.Engine;

/// <summary>
/// Reads armatures from content/armatures: "&lt;name&gt;.json" files are armatures, "&lt;set&gt;.anim.json" files
/// hold animations shared by armatures that name the set in "animationSets". Every fault is collected with its
/// file and JSON path; a faulty armature file is skipped, the others still load. Nothing here throws.
/// </summary>
public sealed class ArmatureLoader
{
    public const string SetSuffix = ".anim.json";

    /// <summary>
    /// Load appends here and nothing clears the list, so a second Load on the same loader reports
    /// its faults again.
    /// </summary>
    private readonly List<ContentError> _errors = new();
    /// <summary>
    /// Order of adding is kept: it sets the order of the result and decides which of two armatures
    /// with the same name survives.
    /// </summary>
    private readonly List<(string file, string text)> _armatures = new();
    /// <summary>
    /// Keyed by the file's relative path without the suffix, the same text an armature writes in
    /// "animationSets". Adding the same set again replaces the earlier text without an error.
    /// </summary>
    private readonly Dictionary<string, (string file, string text)> _setSources = new(StringComparer.Ordinal);

    public IReadOnlyList<ContentError> Errors => _errors;

    /// <summary>Adds every *.json under the folder; names are paths relative to it with '/' separators.</summary>
    public void AddFolder(string folder)
    {
        // A missing folder counts as an empty one: nothing is added and no error is recorded.
        if (!Directory.Exists(folder)) return;
        // Ordinal sorting makes load order, and so the winner among duplicate names, independent
        // of the order the file system lists files in.
        foreach (var path in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Set names are matched as exact strings, so the separators must be the same on every
            // platform.
            var rel = Path.GetRelativePath(folder, path).Replace('\\', '/');
            string text;
            try { text = File.ReadAllText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The path "$" stands for the whole file, since no JSON was reached. The remaining
                // files are still read.
                _errors.Add(new(rel, "$", ContentJson.ReadProblem(e)));
                continue;
            }
            AddText(rel, text);
        }
    }

    /// <summary>Adds one file's text; a name ending in ".anim.json" is an animation set.</summary>
    public void AddText(string file, string text)
    {
        // "common/walk.anim.json" is stored under the key "common/walk". The test is
        // case-sensitive, so "walk.ANIM.json" would be queued as an armature.
        if (file.EndsWith(SetSuffix, StringComparison.Ordinal)) _setSources[file[..^SetSuffix.Length]] = (file, text);
        else _armatures.Add((file, text));
    }

    /// <summary>Parses everything added so far. Armatures with errors in their own file are left out.</summary>
    public List<ArmatureData> Load()
    {
        // Cache for this call only. A null value means the set was looked for and is missing or
        // faulty, which keeps its own faults from being reported once per armature.
        var sets = new Dictionary<string, SetSource?>(StringComparer.Ordinal);
        var result = new List<ArmatureData>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (file, text) in _armatures)
        {
            var data = LoadArmature(file, text, sets);
            if (data == null) continue;
            // The first armature with a name wins. A null from LoadArmature needs no message here
            // because its errors are already in the list.
            if (!names.Add(data.Name)) { _errors.Add(new(file, "$.name", $"armature '{data.Name}' is defined twice")); continue; }
            result.Add(data);
        }
        // A name a set keys that no armature using the set has is almost always a typo.
        foreach (var set in sets.Values)
        {
            // Null entries are sets that failed to load. Set files that no armature asks for don't
            // appear here, because they aren't parsed, and so their faults go unreported.
            if (set == null || set.Users == 0) continue;
            // This has to wait until the armature loop is done: a bone may be missing from one
            // armature and present in the next, and only the union of them all can show that a
            // name matches nothing.
            foreach (var (name, path) in set.BoneRefs)
                if (!set.KnownBones.Contains(name)) _errors.Add(new(set.File, path, $"no armature using this set has a bone '{name}'"));
            foreach (var (name, path) in set.SlotRefs)
                if (!set.KnownSlots.Contains(name)) _errors.Add(new(set.File, path, $"no armature using this set has a slot '{name}'"));
        }
        return result;
    }

    // ------------------------------------------------------------------ armature files

    private sealed class SetSource
    {
        public required string File;
        public required List<AnimSource> Animations;
        public int Users;
        /// <summary>
        /// Name to the JSON path where the set first keys it, so an unmatched name gives one error
        /// instead of one per animation.
        /// </summary>
        public readonly Dictionary<string, string> BoneRefs = new();
        public readonly Dictionary<string, string> SlotRefs = new();
        /// <summary>
        /// Union of the bone names of the armatures using the set, filled by LoadArmature as each
        /// one is processed.
        /// </summary>
        public readonly HashSet<string> KnownBones = new();
        public readonly HashSet<string> KnownSlots = new();
    }

    /// <summary>
    /// An animation whose tracks still carry names, because a set is read without knowing which
    /// armature will use it. Bind may run on the same instance for several armatures and passes the
    /// key arrays on without copying, so they must not be changed per armature.
    /// </summary>
    private sealed class AnimSource
    {
        public required string Name, File, Path;
        public float Duration, FadeInTime;
        public int PlayTimes = 1;
        /// <summary>
        /// The path travels with each track because an unknown name only shows up in Bind, after
        /// the JSON node is out of reach.
        /// </summary>
        public readonly List<(string bone, string path, Vector2Key[] tr, FloatKey[] rot, Vector2Key[] sc)> Bones = new();
        public readonly List<(string slot, string path, IndexKey[] display, string displayPath, ColorKey[] color)> Slots = new();
        public EventKey[] Events = [];
    }

    /// <summary>
    /// Returns null when the armature's own file has any fault, with those faults already added to
    /// _errors. Problems with its sets are gathered separately and don't stop it from loading.
    /// </summary>
    private ArmatureData? LoadArmature(string file, string text, Dictionary<string, SetSource?> sets)
    {
        var r = new Reader(file);
        var root = r.Parse(text);
        if (root == null) { _errors.AddRange(r.Errors); return null; }
        r.Keys(root, "$", "name", "animationSets", "bones", "slots", "animations");
        // The fallback name only serves later messages: a missing name is itself a fault, so the
        // armature is refused at the end.
        var name = r.Str(root, "$", "name", required: true) ?? Path.GetFileNameWithoutExtension(file);

        var bones = new List<BoneData>();
        var boneIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var boneNodes = r.List(root, "$", "bones", required: true);
        // Names of all bones, collected ahead of the main loop. It only serves to tell a parent
        // that is listed too late from one that doesn't exist.
        var declared = new HashSet<string>(StringComparer.Ordinal);
        if (boneNodes != null)
            foreach (var n in boneNodes)
                if (n is JsonObject bo && bo["name"] is JsonValue v && v.GetValueKind() == JsonValueKind.String) declared.Add(v.GetValue<string>());
        for (int i = 0; boneNodes != null && i < boneNodes.Count; i++)
        {
            var p = $"$.bones[{i}]";
            if (!r.Obj(boneNodes[i], p, out var bo)) continue;
            r.Keys(bo, p, "name", "parent", "x", "y", "rotation", "scaleX", "scaleY");
            var bn = r.Str(bo, p, "name", required: true);
            if (bn == null) continue;
            // A faulty entry is skipped rather than ending the loop, so one load reports as many
            // faults as it can.
            if (boneIndex.ContainsKey(bn)) { r.Fail(p + ".name", $"bone '{bn}' is defined twice"); continue; }
            int parent = -1;
            var pn = r.Str(bo, p, "parent");
            if (pn != null)
            {
                // Only bones already read are in boneIndex, so a parent's index is lower than its
                // child's and a single forward pass can visit parents first. A bone naming itself
                // is not yet in the index and gets the "must be listed before" message.
                if (boneIndex.TryGetValue(pn, out var pi)) parent = pi;
                else if (declared.Contains(pn)) r.Fail(p + ".parent", $"parent bone '{pn}' must be listed before this bone");
                else r.Fail(p + ".parent", $"unknown parent bone '{pn}'");
            }
            // The index is the position in bones, not i. If entry 1 was skipped, entry 2 gets
            // index 1, which keeps later lookups in range until the armature is refused.
            boneIndex[bn] = bones.Count;
            // Omitted values give the neutral transform: no offset, no rotation, scale 1.
            bones.Add(new BoneData(bn, parent, r.Num(bo, p, "x", 0), r.Num(bo, p, "y", 0), r.Num(bo, p, "rotation", 0),
                r.Num(bo, p, "scaleX", 1), r.Num(bo, p, "scaleY", 1)));
        }

        var slots = new List<SlotData>();
        var slotIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var slotNodes = r.List(root, "$", "slots");
        for (int i = 0; slotNodes != null && i < slotNodes.Count; i++)
        {
            var p = $"$.slots[{i}]";
            if (!r.Obj(slotNodes[i], p, out var so)) continue;
            r.Keys(so, p, "name", "bone", "displayIndex", "color", "displays");
            var sn = r.Str(so, p, "name", required: true);
            var bn = r.Str(so, p, "bone", required: true);
            int bone = -1;
            // TryGetValue writes 0 to bone on a miss, which would look like the first bone, hence
            // the reset to -1.
            if (bn != null && !boneIndex.TryGetValue(bn, out bone)) { r.Fail(p + ".bone", $"slot on unknown bone '{bn}'"); bone = -1; }
            var displays = new List<DisplayData>();
            var dn = r.List(so, p, "displays");
            for (int d = 0; dn != null && d < dn.Count; d++)
            {
                var dp = $"{p}.displays[{d}]";
                if (!r.Obj(dn[d], dp, out var dob)) continue;
                r.Keys(dob, dp, "image", "x", "y", "rotation", "scaleX", "scaleY", "pivot");
                // An empty image keeps the display in the list after the fault, so the displays
                // after it hold their indices and the range check below uses the right count.
                var image = r.Str(dob, dp, "image", required: true) ?? "";
                Vector2? pivot = null;
                // ContainsKey separates an absent pivot, which stays null, from an explicit JSON
                // null, which Pair reports as a fault.
                if (dob.ContainsKey("pivot")) pivot = r.Pair(dob["pivot"], dp + ".pivot");
                displays.Add(new DisplayData(image, r.Num(dob, dp, "x", 0), r.Num(dob, dp, "y", 0), r.Num(dob, dp, "rotation", 0),
                    r.Num(dob, dp, "scaleX", 1), r.Num(dob, dp, "scaleY", 1), pivot));
            }
            // Has to follow the displays loop, since both the default and the range depend on the
            // count. With two displays the default is 0 and -1, 0 and 1 are accepted; with none,
            // only -1 is.
            int di = r.Int(so, p, "displayIndex", displays.Count > 0 ? 0 : -1);
            if (di < -1 || di >= displays.Count) r.Fail(p + ".displayIndex", RangeMessage(di, displays.Count));
            var color = r.ColorValue(so, p, "color", Color.White);
            // The name is tested last so that an unnamed slot still has its other fields checked.
            if (sn == null) continue;
            if (slotIndex.ContainsKey(sn)) { r.Fail(p + ".name", $"slot '{sn}' is defined twice"); continue; }
            slotIndex[sn] = slots.Count;
            // Math.Max turns the -1 of an unresolved bone into a valid index. That value doesn't
            // leave this method, as the fault behind it makes the armature null.
            slots.Add(new SlotData(sn, Math.Max(bone, 0), di, color, displays));
        }

        // Own animations, parsed by name, bound after the sets so they replace set animations of the same name.
        var own = ReadAnimations(r, root, "$");

        var bound = new List<AnimationData>();
        // Maps an animation name to its place in bound, so Put can replace in place. With "idle"
        // and "walk" from a set, an own "walk" takes over position 1 and the order stays idle,
        // walk.
        var order = new Dictionary<string, int>(StringComparer.Ordinal);
        void Put(AnimationData a)
        {
            if (order.TryGetValue(a.Name, out var at)) bound[at] = a;
            else { order[a.Name] = bound.Count; bound.Add(a); }
        }

        var setNames = r.List(root, "$", "animationSets");
        // Kept apart from the Reader's errors because any error in the Reader refuses the
        // armature, while these are only reported.
        var setErrors = new List<ContentError>();
        for (int i = 0; setNames != null && i < setNames.Count; i++)
        {
            var p = $"$.animationSets[{i}]";
            // A wrongly typed entry is a fault of the armature's own file, so unlike a missing set
            // it does refuse the armature.
            if (setNames[i] is not JsonValue sv || sv.GetValueKind() != JsonValueKind.String) { r.Fail(p, "expected a string"); continue; }
            var setName = sv.GetValue<string>();
            var set = GetSet(setName, sets);
            if (set == null)
            {
                // The armature still loads (it can be looked at); its set's animations are missing.
                if (!_setSources.ContainsKey(setName)) setErrors.Add(new(file, p, $"no animation set file '{setName}{SetSuffix}'"));
                else setErrors.Add(new(file, p, $"animation set '{setName}' has errors and was not loaded"));
                continue;
            }
            // Users and the known names are recorded before the armature can be refused below. A
            // faulty armature therefore still vouches for its bones and slots, and the set isn't
            // blamed for names that do exist.
            set.Users++;
            foreach (var b in bones) set.KnownBones.Add(b.Name);
            foreach (var s in slots) set.KnownSlots.Add(s.Name);
            // Sets are bound in listed order, so a later set replaces an earlier one's animation
            // of the same name.
            foreach (var a in set.Animations) Put(Bind(a, name, boneIndex, slotIndex, slots, ownFile: false, setErrors));
        }
        // Errors go straight into the Reader's list, so a wrong bone name in an own animation
        // refuses the armature. This must stay above the check that follows.
        foreach (var a in own) Put(Bind(a, name, boneIndex, slotIndex, slots, ownFile: true, r.ErrorList));

        if (r.Errors.Count > 0) { _errors.AddRange(r.Errors); _errors.AddRange(setErrors); return null; }
        _errors.AddRange(setErrors);
        return new ArmatureData(name, file, bones, slots, bound);
    }

    /// <summary>
    /// Null covers both a missing set and a faulty one. A missing set adds no error here; the
    /// caller reports it at the path of the reference.
    /// </summary>
    private SetSource? GetSet(string name, Dictionary<string, SetSource?> sets)
    {
        // A cached null is returned as well, so a faulty set is parsed and reported once however
        // many armatures name it.
        if (sets.TryGetValue(name, out var cached)) return cached;
        SetSource? set = null;
        if (_setSources.TryGetValue(name, out var src))
        {
            var r = new Reader(src.file);
            var root = r.Parse(src.text);
            if (root != null)
            {
                r.Keys(root, "$", "animations");
                var anims = ReadAnimations(r, root, "$");
                // One fault discards the whole set, so armatures don't get part of its animations.
                if (r.Errors.Count == 0)
                {
                    set = new SetSource { File = src.file, Animations = anims };
                    foreach (var a in anims)
                    {
                        foreach (var b in a.Bones) set.BoneRefs.TryAdd(b.bone, b.path);
                        foreach (var s in a.Slots) set.SlotRefs.TryAdd(s.slot, s.path);
                    }
                }
            }
            _errors.AddRange(r.Errors);
        }
        sets[name] = set;
        return set;
    }

    /// <summary>
    /// Resolves names to this armature's indices. In the armature's own file an unknown name is an error;
    /// a shared set may key bones or slots a particular armature lacks, and those timelines are dropped.
    /// </summary>
    private static AnimationData Bind(AnimSource a, string armature, Dictionary<string, int> boneIndex, Dictionary<string, int> slotIndex,
        List<SlotData> slots, bool ownFile, List<ContentError> errors)
    {
        var boneTracks = new List<BoneTrack>();
        foreach (var (bone, path, tr, rot, sc) in a.Bones)
        {
            // The miss is silent for a shared set here; Load reports the name afterwards if none
            // of the armatures using the set has it.
            if (!boneIndex.TryGetValue(bone, out var bi))
            {
                if (ownFile) errors.Add(new(a.File, path, $"unknown bone '{bone}'"));
                continue;
            }
            // A timeline without keys gets no track. The test follows the name lookup, so an
            // unknown bone is reported even when its timelines are empty.
            if (tr.Length + rot.Length + sc.Length == 0) continue;
            boneTracks.Add(new BoneTrack { Bone = bi, Translate = tr, Rotate = rot, Scale = sc });
        }
        var slotTracks = new List<SlotTrack>();
        foreach (var (slot, path, display, displayPath, color) in a.Slots)
        {
            if (!slotIndex.TryGetValue(slot, out var si))
            {
                if (ownFile) errors.Add(new(a.File, path, $"unknown slot '{slot}'"));
                continue;
            }
            // The range depends on this armature's slot: index 2 in a shared set fits a slot with
            // three displays and is reported for one with two. That is why the message names the
            // armature.
            int count = slots[si].Displays.Count;
            for (int k = 0; k < display.Length; k++)
                if (display[k].Index < -1 || display[k].Index >= count)
                    errors.Add(new(a.File, $"{displayPath}[{k}].index",
                        (ownFile ? "" : $"for armature '{armature}': ") + RangeMessage(display[k].Index, count)));
            if (display.Length + color.Length == 0) continue;
            slotTracks.Add(new SlotTrack { Slot = si, Display = display, Color = color });
        }
        return new AnimationData
        {
            Name = a.Name, Duration = a.Duration, PlayTimes = a.PlayTimes, FadeInTime = a.FadeInTime,
            BoneTracks = boneTracks.ToArray(), SlotTracks = slotTracks.ToArray(), Events = a.Events,
        };
    }

    /// <summary>
    /// The empty case has its own wording because the general one would read "outside -1..-1".
    /// </summary>
    private static string RangeMessage(int index, int count) =>
        count == 0 ? $"display index {index} but the slot has no displays (only -1 is allowed)"
                   : $"display index {index} is outside -1..{count - 1}";

    /// <summary>
    /// Serves armature files and sets alike. Entries with faults may still be in the returned list,
    /// so the caller must check the Reader's errors before using it.
    /// </summary>
    private static List<AnimSource> ReadAnimations(Reader r, JsonObject root, string path)
    {
        var list = new List<AnimSource>();
        var nodes = r.List(root, path, "animations");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; nodes != null && i < nodes.Count; i++)
        {
            var p = $"{path}.animations[{i}]";
            if (!r.Obj(nodes[i], p, out var ao)) continue;
            r.Keys(ao, p, "name", "duration", "playTimes", "fadeInTime", "bones", "slots", "events");
            var name = r.Str(ao, p, "name", required: true);
            if (name != null && !seen.Add(name)) r.Fail(p + ".name", $"animation '{name}' is defined twice");
            // NaN as the default marks an absent key. Num returns 0, not NaN, for a value that is
            // present but not a number, so such a value isn't reported again as missing.
            float duration = r.Num(ao, p, "duration", float.NaN);
            // Going on with 0 lets the keys be checked too, though keys at later times are then
            // also reported as outside 0..0.
            if (float.IsNaN(duration)) { if (!ao.ContainsKey("duration")) r.Fail(p, "missing \"duration\""); duration = 0; }
            else if (duration < 0) { r.Fail(p + ".duration", "must not be negative"); duration = 0; }
            int playTimes = r.Int(ao, p, "playTimes", 1);
            if (playTimes < 0) r.Fail(p + ".playTimes", "must be 0 (loop) or more");
            float fade = r.Num(ao, p, "fadeInTime", 0);
            if (fade < 0) r.Fail(p + ".fadeInTime", "must not be negative");
            // The clamps only change values already reported as faults, so they don't alter an
            // animation that gets loaded.
            var a = new AnimSource { Name = name ?? "", File = r.File, Path = p, Duration = duration, PlayTimes = Math.Max(playTimes, 0), FadeInTime = Math.Max(fade, 0) };

            if (r.Object(ao, p, "bones") is { } bones)
                foreach (var (bone, node) in bones)
                {
                    var bp = Reader.Child(p + ".bones", bone);
                    if (!r.Obj(node, bp, out var bo)) continue;
                    r.Keys(bo, bp, "translate", "rotate", "scale");
                    // The last argument fills in an omitted axis: 0 leaves a translation alone,
                    // while scale needs 1 because 0 would collapse the bone.
                    var tr = r.Keys2(bo, bp, "translate", duration, 0);
                    var rot = r.Keys1(bo, bp, "rotate", duration);
                    var sc = r.Keys2(bo, bp, "scale", duration, 1);
                    a.Bones.Add((bone, bp, tr, rot, sc));
                }
            if (r.Object(ao, p, "slots") is { } slots)
                foreach (var (slot, node) in slots)
                {
                    var sp = Reader.Child(p + ".slots", slot);
                    if (!r.Obj(node, sp, out var so)) continue;
                    r.Keys(so, sp, "display", "color");
                    var display = r.DisplayKeys(so, sp, duration);
                    var color = r.ColorKeys(so, sp, duration);
                    a.Slots.Add((slot, sp, display, sp + ".display", color));
                }
            var events = new List<EventKey>();
            var en = r.List(ao, p, "events");
            for (int k = 0; en != null && k < en.Count; k++)
            {
                var ep = $"{p}.events[{k}]";
                if (!r.Obj(en[k], ep, out var eo)) continue;
                r.Keys(eo, ep, "t", "name");
                // Time and name are both read before either can end the iteration, so an event
                // with two faults reports both.
                float t = r.Time(eo, ep, duration);
                var ename = r.Str(eo, ep, "name");
                if (float.IsNaN(t)) continue;
                // Covers an absent, empty or blank name in one test, which is why Str isn't asked
                // to require it.
                if (string.IsNullOrWhiteSpace(ename)) { r.Fail(ep + ".name", "an event needs a name"); continue; }
                events.Add(new EventKey(t, ename));
            }
            // Stable by time: events at the same moment fire in file order.
            a.Events = events.Select((e, k) => (e, k)).OrderBy(x => x.e.T).ThenBy(x => x.k).Select(x => x.e).ToArray();
            list.Add(a);
        }
        return list;
    }

    // ------------------------------------------------------------------ JSON reading with paths

    private sealed class Reader
    {
        public readonly string File;
        /// <summary>
        /// Open to the outer class so that Bind can add faults for own animations to the same list
        /// that decides the armature's fate.
        /// </summary>
        public readonly List<ContentError> ErrorList = new();
        public IReadOnlyList<ContentError> Errors => ErrorList;

        public Reader(string file) { File = file; }

        /// <summary>
        /// Only records the fault. Control returns to the caller, which has to skip the item or
        /// carry on with a substitute.
        /// </summary>
        public void Fail(string path, string message) => ErrorList.Add(new(File, path, message));

        public JsonObject? Parse(string text)
        {
            JsonNode? root;
            try
            {
                // Comments and trailing commas are accepted, so hand-edited files may contain
                // them.
                root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            }
            catch (JsonException e)
            {
                var (where, why) = ContentJson.Describe(e);
                Fail(where, why);
                return null;
            }
            // The text "null" parses without an exception to a null node, which this test catches
            // together with lists and plain values.
            if (root is not JsonObject o) { Fail("$", $"expected an object, found {ContentJson.KindOf(root)}"); return null; }
            return o;
        }

        /// <summary>
        /// Builds the path shown in errors. Under "$.bones", the key "arm_l" gives $.bones.arm_l,
        /// while "arm l" gives $.bones['arm l']; an empty key takes the quoted form too.
        /// </summary>
        public static string Child(string path, string key)
        {
            bool plain = key.Length > 0;
            foreach (var ch in key) if (!char.IsLetterOrDigit(ch) && ch != '_') { plain = false; break; }
            return plain ? $"{path}.{key}" : $"{path}['{key.Replace("'", "\\'")}']";
        }

        /// <summary>Unknown keys are typos; keys starting with '_' are notes and ignored.</summary>
        public void Keys(JsonObject o, string path, params string[] allowed)
        {
            // Matching is case-sensitive, so "Name" is reported where "name" is allowed.
            foreach (var (key, _) in o)
                if (!key.StartsWith('_') && Array.IndexOf(allowed, key) < 0) Fail(Child(path, key), $"unknown key '{key}'");
        }

        /// <summary>
        /// On false the fault is already recorded and o is null, so the caller must leave the item
        /// at once.
        /// </summary>
        public bool Obj(JsonNode? n, string path, out JsonObject o)
        {
            if (n is JsonObject j) { o = j; return true; }
            Fail(path, "expected an object");
            o = null!;
            return false;
        }

        public JsonObject? Object(JsonObject o, string path, string key)
        {
            if (!o.TryGetPropertyValue(key, out var n) || n == null) return null;
            if (n is JsonObject j) return j;
            Fail(Child(path, key), "expected an object");
            return null;
        }

        public JsonArray? List(JsonObject o, string path, string key, bool required = false)
        {
            if (!o.TryGetPropertyValue(key, out var n) || n == null)
            {
                if (required) Fail(path, $"missing \"{key}\"");
                return null;
            }
            if (n is JsonArray a) return a;
            Fail(Child(path, key), "expected a list");
            return null;
        }

        /// <summary>
        /// An explicit null counts as absent, as in List and Object. An empty string is returned as
        /// it is, even when the key is required.
        /// </summary>
        public string? Str(JsonObject o, string path, string key, bool required = false)
        {
            if (!o.TryGetPropertyValue(key, out var n) || n == null)
            {
                if (required) Fail(path, $"missing \"{key}\"");
                return null;
            }
            if (n is JsonValue v && v.GetValueKind() == JsonValueKind.String) return v.GetValue<string>();
            Fail(Child(path, key), "expected a string");
            return null;
        }

        /// <summary>
        /// The finite check matters after the cast: 1e300 is a valid double but becomes infinity as
        /// a float, and is refused.
        /// </summary>
        public static bool TryNumber(JsonNode? n, out float f)
        {
            f = 0;
            if (n is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return false;
            f = (float)v.GetValue<double>();
            return float.IsFinite(f);
        }

        /// <summary>
        /// Only an absent key gives the default silently. An explicit null is a fault here, unlike
        /// in Str and List.
        /// </summary>
        public float Num(JsonObject o, string path, string key, float def)
        {
            if (!o.TryGetPropertyValue(key, out var n)) return def;
            if (TryNumber(n, out var f)) return f;
            Fail(Child(path, key), "expected a number");
            return float.IsNaN(def) ? 0 : def;
        }

        public int Int(JsonObject o, string path, string key, int def)
        {
            if (!o.TryGetPropertyValue(key, out var n)) return def;
            // 2 and 2.0 pass, 2.5 doesn't. The 1e9 bound keeps the cast within int, whose maximum
            // is about 2.147e9.
            if (TryNumber(n, out var f) && f == MathF.Round(f) && MathF.Abs(f) < 1e9f) return (int)f;
            Fail(Child(path, key), "expected a whole number");
            return def;
        }

        public Vector2? Pair(JsonNode? n, string path)
        {
            if (n is JsonArray a && a.Count == 2 && TryNumber(a[0], out var x) && TryNumber(a[1], out var y)) return new Vector2(x, y);
            Fail(path, "expected [x, y]");
            return null;
        }

        public Color ColorValue(JsonObject o, string path, string key, Color def)
        {
            if (!o.TryGetPropertyValue(key, out var n)) return def;
            return ParseColor(n, Child(path, key)) ?? def;
        }

        private Color? ParseColor(JsonNode? n, string path)
        {
            if (n is JsonValue v && v.GetValueKind() == JsonValueKind.String)
            {
                var s = v.GetValue<string>();
                // The lengths include the '#': "#FF8800" has 7 characters and "#FF880080" has 9,
                // while the short form "#F80" is refused.
                if (s.StartsWith('#') && s.Length is 7 or 9 && s.Skip(1).All(Uri.IsHexDigit)) return Color.FromHex(s);
            }
            Fail(path, "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
            return null;
        }

        /// <summary>A key's "t": required, within the animation. NaN after a fault (already reported).</summary>
        public float Time(JsonObject o, string path, float duration)
        {
            if (!o.TryGetPropertyValue("t", out var n)) { Fail(path, "missing \"t\""); return float.NaN; }
            if (!TryNumber(n, out var t)) { Fail(path + ".t", "expected a number"); return float.NaN; }
            // The small tolerance absorbs rounding in exported times. With duration 0.5, a key at
            // 0.50005 passes and is pulled back to 0.5 below, while 0.501 is a fault.
            if (t < 0 || t > duration + 1e-4f) { Fail(path + ".t", $"time {t} is outside the animation's duration 0..{duration}"); return float.NaN; }
            return MathF.Min(t, duration);
        }

        /// <summary>
        /// Names are case-sensitive. An absent ease is linear without an error; anything
        /// unrecognised is reported and then treated as linear.
        /// </summary>
        private Ease EaseOf(JsonObject o, string path)
        {
            if (!o.TryGetPropertyValue("ease", out var n)) return Ease.Linear;
            if (n is JsonValue v && v.GetValueKind() == JsonValueKind.String)
                switch (v.GetValue<string>())
                {
                    case "linear": return Ease.Linear;
                    case "in": return Ease.In;
                    case "out": return Ease.Out;
                    case "inOut": return Ease.InOut;
                    case "step": return Ease.Step;
                }
            Fail(path + ".ease", "expected \"linear\", \"in\", \"out\", \"inOut\" or \"step\"");
            return Ease.Linear;
        }

        /// <summary>Walks a key list, checking each is an object and that times never go backwards.</summary>
        private T[] ReadKeys<T>(JsonObject o, string path, string key, float duration, string[] fields, Func<JsonObject, string, float, T> make)
        {
            var list = List(o, path, key);
            if (list == null) return [];
            var keys = new List<T>(list.Count);
            // Negative infinity lets the first key pass the order check whatever its time.
            float last = float.NegativeInfinity;
            for (int i = 0; i < list.Count; i++)
            {
                var kp = $"{Child(path, key)}[{i}]";
                if (!Obj(list[i], kp, out var ko)) continue;
                Keys(ko, kp, fields);
                float t = Time(ko, kp, duration);
                if (float.IsNaN(t)) continue;
                // Equal times are allowed; only going backwards is a fault. Since any fault drops
                // the file or set, timelines that do get loaded are in ascending time order and
                // need no sorting, unlike events.
                if (t < last) Fail(kp + ".t", $"keys out of order: {t} comes after {last}");
                // Keeping the maximum compares each key with the latest time so far: for 0, 2, 1,
                // 1.5 both 1 and 1.5 are reported against 2.
                last = MathF.Max(last, t);
                keys.Add(make(ko, kp, t));
            }
            return keys.ToArray();
        }

        /// <summary>
        /// def stands in for an omitted x or y separately, so a key may give only one axis.
        /// </summary>
        public Vector2Key[] Keys2(JsonObject o, string path, string key, float duration, float def) =>
            ReadKeys(o, path, key, duration, ["t", "x", "y", "ease"], (ko, kp, t) => new Vector2Key(t, Num(ko, kp, "x", def), Num(ko, kp, "y", def), EaseOf(ko, kp)));

        public FloatKey[] Keys1(JsonObject o, string path, string key, float duration) =>
            ReadKeys(o, path, key, duration, ["t", "angle", "ease"], (ko, kp, t) => new FloatKey(t, Num(ko, kp, "angle", 0), EaseOf(ko, kp)));

        public IndexKey[] DisplayKeys(JsonObject o, string path, float duration) =>
            ReadKeys(o, path, "display", duration, ["t", "index"], (ko, kp, t) =>
            {
                // Reported explicitly because the default of -1 is a legal index that hides the
                // slot, so a forgotten index would otherwise pass unnoticed.
                if (!ko.ContainsKey("index")) Fail(kp, "missing \"index\"");
                return new IndexKey(t, Int(ko, kp, "index", -1));
            });

        public ColorKey[] ColorKeys(JsonObject o, string path, float duration) =>
            ReadKeys(o, path, "color", duration, ["t", "color", "ease"], (ko, kp, t) =>
            {
                // White is only a substitute after this fault; without the check a key lacking its
                // colour would quietly count as white.
                if (!ko.ContainsKey("color")) Fail(kp, "missing \"color\"");
                return new ColorKey(t, ColorValue(ko, kp, "color", Color.White), EaseOf(ko, kp));
            });
    }
}
