/*
 * Turns the text of a skeleton file into one checked, linked data object. The single public method
 * parses the text, then reads bones, slots, regions, skins and animations in that order, since
 * each later part looks up names in the earlier ones and stores the objects or indices it finds.
 * Small helpers at the end check the kind of each JSON element and convert it, and every reader
 * passes them a path string that grows with the nesting, so a fault can name its place. Nothing is
 * kept between calls, and the first fault ends the read with an exception.
 */
using System.Numerics;
using System.Text.Json;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;

namespace Tidegrove.Platform.Skeletal;

/// <summary>
/// Reads the skeleton file format (JSON; described in docs/skeleton-format.md) into <see cref="SkeletonData"/>,
/// checking it as it goes: every fault is a <see cref="SkeletonFormatException"/> whose message starts with the place
/// in the file ("bones[2].parent", "animations.walk.slots.cape") and names the fault. Any thread.
/// </summary>
public static class SkeletonJson
{
    /// <summary>
    /// Lets files carry comments and a comma after the last item, both of which strict JSON parsing
    /// rejects. Concurrent reads share this value, so it must not be changed after start-up.
    /// </summary>
    private static readonly JsonDocumentOptions s_Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads a skeleton; with a <paramref name="sheet"/>, every region becomes a sprite over it (and must
    /// fit it); without one, attachments have no sprite (enough to check a file or to pose it headless).</summary>
    /// <exception cref="SkeletonFormatException">The text is not a valid skeleton file.</exception>
    public static SkeletonData Read(string json, Texture2D? sheet = null)
    {
        // A null text is the caller's mistake, not a bad file, so it gives ArgumentNullException
        // rather than the format exception.
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            // Only the parse sits inside the try, so a JsonException here means the text itself is
            // malformed; the readers below raise their own faults with a path.
            document = JsonDocument.Parse(json, s_Options);
        }
        catch (JsonException e)
        {
            throw new SkeletonFormatException("not JSON: " + e.Message, e);
        }
        // The elements handed to the readers are views into the document and stop working once it
        // is disposed. Everything kept in the result must therefore be copied out as strings,
        // numbers or objects before this block ends.
        using (document)
        {
            var root = document.RootElement;
            // TryGetProperty throws InvalidOperationException on anything but an object, so each
            // element has its kind checked before its properties are read. A file holding just []
            // fails here with "$: expected an object, found array".
            Expect(root, JsonValueKind.Object, "$");
            var name = OptionalString(root, "name", "name") ?? "";
            var bones = ReadBones(root);
            var slots = ReadSlots(root, bones);
            var regions = ReadRegions(root, sheet);
            var skins = ReadSkins(root, slots, regions);
            var animations = ReadAnimations(root, bones, slots);
            return new SkeletonData(name, bones, slots, skins, animations);
        }
    }

    /// <summary>
    /// Works in three steps: collect all entries and reject duplicate names, check that every named
    /// parent exists, then place the bones in order. The middle step has to wait for the full list
    /// because a child may be written before its parent.
    /// </summary>
    private static BoneData[] ReadBones(JsonElement root)
    {
        if (!root.TryGetProperty("bones", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
        {
            throw new SkeletonFormatException("bones: a skeleton needs a list of at least one bone");
        }
        var entries = new List<(string Name, string? Parent, JsonElement Element, string Path)>();
        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        var index = 0;
        foreach (var element in list.EnumerateArray())
        {
            // The path uses the position in the file, which can differ from the index the bone
            // gets in the result, as that one follows the sorted order.
            var path = "bones[" + index++ + "]";
            Expect(element, JsonValueKind.Object, path);
            var boneName = RequiredString(element, "name", path);
            if (!byName.TryAdd(boneName, entries.Count))
            {
                throw new SkeletonFormatException(path + ": a second bone named \"" + boneName + "\"");
            }
            entries.Add((boneName, OptionalString(element, "parent", path + ".parent"), element, path));
        }
        foreach (var entry in entries)
        {
            // The placing loop relies on this check: with all parents known, a pass that places
            // nothing can only mean a cycle. Without it a misspelt parent would look like one, and
            // the walk in DescribeCycle would hit a missing key.
            if (entry.Parent is { } parent && !byName.ContainsKey(parent))
            {
                throw new SkeletonFormatException(entry.Path + ".parent: unknown bone \"" + parent + "\"");
            }
        }

        // Parents before children, keeping the file's order otherwise; a bone still unplaced when no more can be
        // placed lies on a cycle.
        var placed = new Dictionary<string, BoneData>(StringComparer.Ordinal);
        var ordered = new List<BoneData>();
        // Each pass places at least one bone or throws, so the loop ends. For hand (parent arm),
        // arm, leg in the file, the first pass skips hand and places arm as 0 and leg as 1; the
        // second places hand as 2.
        while (ordered.Count < entries.Count)
        {
            var progress = false;
            foreach (var entry in entries)
            {
                if (placed.ContainsKey(entry.Name))
                {
                    continue;
                }
                BoneData? parent = null;
                // A root has no parent name, so the lookup is skipped and parent stays null. A
                // bone whose parent is not placed yet waits for a later pass.
                if (entry.Parent is { } parentName && !placed.TryGetValue(parentName, out parent))
                {
                    continue;
                }
                var e = entry.Element;
                // The index is the count before the bone is added, so it equals the bone's place
                // in the array and is higher than its parent's. Skeleton's constructor depends on
                // that when it fetches the parent's Bone by index. Scales left out default to 1
                // and the other numbers to 0, which leaves the bone at its parent's transform.
                var bone = new BoneData(
                    ordered.Count,
                    entry.Name,
                    parent,
                    Number(e, "x", entry.Path, 0f),
                    Number(e, "y", entry.Path, 0f),
                    Number(e, "rotation", entry.Path, 0f),
                    Number(e, "scaleX", entry.Path, 1f),
                    Number(e, "scaleY", entry.Path, 1f),
                    Number(e, "length", entry.Path, 0f));
                placed.Add(entry.Name, bone);
                ordered.Add(bone);
                progress = true;
            }
            if (!progress)
            {
                // Roots are placed in the first pass, so every bone left over here has a parent
                // name and the null-forgiving mark holds. Its parent is also left over, or the
                // bone would have been placed.
                throw new SkeletonFormatException("bones: cycle in the bone tree: " + DescribeCycle(entries.Where(e => !placed.ContainsKey(e.Name))
                    .ToDictionary(e => e.Name, e => e.Parent!, StringComparer.Ordinal)));
            }
        }
        return [.. ordered];
    }

    /// <summary>
    /// Expects every value of the map to be a key as well, which keeps the walk inside the map
    /// until a name repeats. Starting from the lowest name in ordinal order gives the same message
    /// for the same file.
    /// </summary>
    private static string DescribeCycle(Dictionary<string, string> parentOf)
    {
        // Walk up from any unplaced bone until a name repeats: the repeat closes the cycle.
        var seen = new List<string>();
        var current = parentOf.Keys.Order(StringComparer.Ordinal).First();
        while (!seen.Contains(current))
        {
            seen.Add(current);
            current = parentOf[current];
        }
        // Drops the bones that only lead into the cycle. With a under b, b under c and c under b,
        // the walk sees a, b, c and returns to b, so the result is "b -> c -> b"; a bone that is
        // its own parent gives "a -> a".
        var cycle = seen.Skip(seen.IndexOf(current)).ToList();
        cycle.Add(current);
        return string.Join(" -> ", cycle);
    }

    /// <summary>
    /// Keeps the file's order, which is the setup draw order, so a slot's index is also its place
    /// in the file. A missing "slots" gives an empty array, but one of another kind, null included,
    /// is a fault.
    /// </summary>
    private static SlotData[] ReadSlots(JsonElement root, BoneData[] bones)
    {
        if (!root.TryGetProperty("slots", out var list))
        {
            return [];
        }
        Expect(list, JsonValueKind.Array, "slots");
        var slots = new List<SlotData>();
        var index = 0;
        foreach (var element in list.EnumerateArray())
        {
            var path = "slots[" + index++ + "]";
            Expect(element, JsonValueKind.Object, path);
            var slotName = RequiredString(element, "name", path);
            if (slots.Any(s => s.Name == slotName))
            {
                throw new SkeletonFormatException(path + ": a second slot named \"" + slotName + "\"");
            }
            var boneName = RequiredString(element, "bone", path);
            // Bone names are unique by now, so the first match is the only one. The slot keeps the
            // BoneData itself, whose index Skeleton uses to find the posed bone.
            var bone = bones.FirstOrDefault(b => b.Name == boneName)
                ?? throw new SkeletonFormatException(path + ".bone: unknown bone \"" + boneName + "\"");
            var color = element.TryGetProperty("color", out var colorElement) ? ReadColor(colorElement, path + ".color") : Color.White;
            // The attachment name is stored without a check that some skin has it, as the skins
            // are read later. Null means the file names none.
            slots.Add(new SlotData(slots.Count, slotName, bone, color, OptionalString(element, "attachment", path + ".attachment")));
        }
        return [.. slots];
    }

    /// <summary>
    /// Returns each region's rectangle along with its sprite, because attachments take their
    /// default size from the rectangle even when there is no sheet and the sprite is null.
    /// </summary>
    private static Dictionary<string, (Rect Rect, Sprite? Sprite)> ReadRegions(JsonElement root, Texture2D? sheet)
    {
        var regions = new Dictionary<string, (Rect, Sprite?)>(StringComparer.Ordinal);
        if (!root.TryGetProperty("regions", out var table))
        {
            return regions;
        }
        Expect(table, JsonValueKind.Object, "regions");
        foreach (var property in table.EnumerateObject())
        {
            var path = "regions." + property.Name;
            var values = Numbers(property.Value, path, 4);
            var rect = new Rect(values[0], values[1], values[2], values[3]);
            // These limits need no sheet, so they are checked in a headless read too. A corner at
            // 0 is allowed, a width or height of 0 is not.
            if (rect.Width <= 0f || rect.Height <= 0f || rect.X < 0f || rect.Y < 0f)
            {
                throw new SkeletonFormatException(path + ": a region needs a non-negative corner and a positive size");
            }
            Sprite? sprite = null;
            if (sheet is not null)
            {
                // The far edges may touch the sheet's border but not pass it: on a sheet 64 wide,
                // a region at x 40 may be 24 wide, while 30 would reach 70 and fail.
                if (rect.XMax > sheet.Width || rect.YMax > sheet.Height)
                {
                    throw new SkeletonFormatException(path + ": the region " + rect + " does not fit the " + sheet.Width + "x" + sheet.Height + " sheet");
                }
                sprite = new Sprite(property.Name, sheet, rect, new Vector2(0.5f, 0.5f));
            }
            // Assigning by key means that a region name repeated in the file replaces the earlier
            // entry instead of throwing.
            regions[property.Name] = (rect, sprite);
        }
        return regions;
    }

    /// <summary>
    /// Walks three levels of objects, skin, then slot, then attachment, with the property names
    /// serving as the names at each level. Slot names are turned into indices here, which is how
    /// Skeleton later asks a skin for an attachment.
    /// </summary>
    private static Skin[] ReadSkins(JsonElement root, SlotData[] slots, Dictionary<string, (Rect Rect, Sprite? Sprite)> regions)
    {
        if (!root.TryGetProperty("skins", out var table))
        {
            return [];
        }
        Expect(table, JsonValueKind.Object, "skins");
        var skins = new List<Skin>();
        foreach (var skinProperty in table.EnumerateObject())
        {
            var skin = new Skin(skinProperty.Name);
            var skinPath = "skins." + skinProperty.Name;
            Expect(skinProperty.Value, JsonValueKind.Object, skinPath);
            foreach (var slotProperty in skinProperty.Value.EnumerateObject())
            {
                var slotPath = skinPath + "." + slotProperty.Name;
                var slot = slots.FirstOrDefault(s => s.Name == slotProperty.Name)
                    ?? throw new SkeletonFormatException(slotPath + ": attachments for a missing slot \"" + slotProperty.Name + "\"");
                Expect(slotProperty.Value, JsonValueKind.Object, slotPath);
                foreach (var attachmentProperty in slotProperty.Value.EnumerateObject())
                {
                    var path = slotPath + "." + attachmentProperty.Name;
                    var element = attachmentProperty.Value;
                    Expect(element, JsonValueKind.Object, path);
                    // The region name may be left out when it equals the attachment's own name, so
                    // an attachment "hat" written as {} shows region "hat". It must exist in the
                    // table either way.
                    var regionName = OptionalString(element, "region", path + ".region") ?? attachmentProperty.Name;
                    if (!regions.TryGetValue(regionName, out var region))
                    {
                        throw new SkeletonFormatException(path + ".region: unknown region \"" + regionName + "\"");
                    }
                    // Width and height fall back to the region's size on the sheet, so one sheet
                    // pixel covers one skeleton unit unless the file says otherwise. Position and
                    // rotation fall back to 0, which centres the picture on the bone.
                    skin.Add(slot.Index, new RegionAttachment(
                        attachmentProperty.Name,
                        regionName,
                        region.Sprite,
                        Number(element, "x", path, 0f),
                        Number(element, "y", path, 0f),
                        Number(element, "rotation", path, 0f),
                        Number(element, "width", path, region.Rect.Width),
                        Number(element, "height", path, region.Rect.Height)));
                }
            }
            skins.Add(skin);
        }
        return [.. skins];
    }

    /// <summary>
    /// Each animation's timelines are gathered bones first, then slots, each in file order, and
    /// SkeletalAnimation applies them in that sequence. Both tables are optional; an animation with
    /// neither has no timelines and a duration of 0.
    /// </summary>
    private static SkeletalAnimation[] ReadAnimations(JsonElement root, BoneData[] bones, SlotData[] slots)
    {
        if (!root.TryGetProperty("animations", out var table))
        {
            return [];
        }
        Expect(table, JsonValueKind.Object, "animations");
        var animations = new List<SkeletalAnimation>();
        foreach (var animationProperty in table.EnumerateObject())
        {
            var path = "animations." + animationProperty.Name;
            Expect(animationProperty.Value, JsonValueKind.Object, path);
            var timelines = new List<Timeline>();
            if (animationProperty.Value.TryGetProperty("bones", out var boneTable))
            {
                Expect(boneTable, JsonValueKind.Object, path + ".bones");
                foreach (var boneProperty in boneTable.EnumerateObject())
                {
                    var bonePath = path + ".bones." + boneProperty.Name;
                    var bone = bones.FirstOrDefault(b => b.Name == boneProperty.Name)
                        ?? throw new SkeletonFormatException(bonePath + ": timeline for a missing bone \"" + boneProperty.Name + "\"");
                    Expect(boneProperty.Value, JsonValueKind.Object, bonePath);
                    foreach (var timeline in boneProperty.Value.EnumerateObject())
                    {
                        // The match is exact and case-sensitive. An unknown name is a fault rather
                        // than being skipped, so a misspelt timeline cannot silently drop its
                        // motion.
                        var kind = timeline.Name switch
                        {
                            "rotate" => BoneTimelineKind.Rotate,
                            "translate" => BoneTimelineKind.Translate,
                            "scale" => BoneTimelineKind.Scale,
                            _ => throw new SkeletonFormatException(bonePath + "." + timeline.Name + ": unknown bone timeline (rotate, translate or scale)"),
                        };
                        timelines.Add(ReadBoneTimeline(kind, bone.Index, timeline.Value, bonePath + "." + timeline.Name));
                    }
                }
            }
            if (animationProperty.Value.TryGetProperty("slots", out var slotTable))
            {
                Expect(slotTable, JsonValueKind.Object, path + ".slots");
                foreach (var slotProperty in slotTable.EnumerateObject())
                {
                    var slotPath = path + ".slots." + slotProperty.Name;
                    var slot = slots.FirstOrDefault(s => s.Name == slotProperty.Name)
                        ?? throw new SkeletonFormatException(slotPath + ": timeline for a missing slot \"" + slotProperty.Name + "\"");
                    Expect(slotProperty.Value, JsonValueKind.Object, slotPath);
                    foreach (var timeline in slotProperty.Value.EnumerateObject())
                    {
                        timelines.Add(timeline.Name switch
                        {
                            "color" => ReadColorTimeline(slot.Index, timeline.Value, slotPath + ".color"),
                            "attachment" => ReadAttachmentTimeline(slot.Index, timeline.Value, slotPath + ".attachment"),
                            _ => throw new SkeletonFormatException(slotPath + "." + timeline.Name + ": unknown slot timeline (color or attachment)"),
                        });
                    }
                }
            }
            animations.Add(new SkeletalAnimation(animationProperty.Name, [.. timelines]));
        }
        return [.. animations];
    }

    /// <summary>
    /// Fills parallel arrays in which index i describes one key across times, curves and values.
    /// All have the length KeyCount returned, which is at least 1.
    /// </summary>
    private static BoneTimeline ReadBoneTimeline(BoneTimelineKind kind, int boneIndex, JsonElement keys, string path)
    {
        var count = KeyCount(keys, path);
        var times = new float[count];
        var curves = new KeyCurve[count];
        var x = new float[count];
        var y = new float[count];
        // A key that leaves out a value means the setup pose. Scale values are multiplied into the
        // setup scale, so 1 is neutral there, while translations are added and need 0.
        var defaultValue = kind == BoneTimelineKind.Scale ? 1f : 0f;
        var i = 0;
        foreach (var key in keys.EnumerateArray())
        {
            var keyPath = path + "[" + i + "]";
            // Passing -1 as the time before the first key lets that key sit at 0, since KeyTime
            // demands a strictly greater time.
            times[i] = KeyTime(key, keyPath, i == 0 ? -1f : times[i - 1]);
            curves[i] = ReadCurve(key, keyPath);
            if (kind == BoneTimelineKind.Rotate)
            {
                // Rotation has one value per key, so y stays all zeros; BoneTimeline does not read
                // it for this kind.
                x[i] = Number(key, "angle", keyPath, 0f);
            }
            else
            {
                x[i] = Number(key, "x", keyPath, defaultValue);
                y[i] = Number(key, "y", keyPath, defaultValue);
            }
            i++;
        }
        return new BoneTimeline(kind, boneIndex, times, curves, x, y);
    }

    private static SlotColorTimeline ReadColorTimeline(int slotIndex, JsonElement keys, string path)
    {
        var count = KeyCount(keys, path);
        var times = new float[count];
        var curves = new KeyCurve[count];
        var colors = new Color[count];
        var i = 0;
        foreach (var key in keys.EnumerateArray())
        {
            var keyPath = path + "[" + i + "]";
            times[i] = KeyTime(key, keyPath, i == 0 ? -1f : times[i - 1]);
            curves[i] = ReadCurve(key, keyPath);
            // Unlike bone values, a colour has no default, so each key must state one.
            colors[i] = key.TryGetProperty("color", out var color)
                ? ReadColor(color, keyPath + ".color")
                : throw new SkeletonFormatException(keyPath + ": a colour key needs \"color\"");
            i++;
        }
        return new SlotColorTimeline(slotIndex, times, curves, colors);
    }

    /// <summary>
    /// Reads no curves, because a name cannot be blended; a "curve" on such a key is ignored. A key
    /// whose "name" is missing or null is stored as a null name.
    /// </summary>
    private static SlotAttachmentTimeline ReadAttachmentTimeline(int slotIndex, JsonElement keys, string path)
    {
        var count = KeyCount(keys, path);
        var times = new float[count];
        var names = new string?[count];
        var i = 0;
        foreach (var key in keys.EnumerateArray())
        {
            var keyPath = path + "[" + i + "]";
            times[i] = KeyTime(key, keyPath, i == 0 ? -1f : times[i - 1]);
            names[i] = OptionalString(key, "name", keyPath + ".name");
            i++;
        }
        return new SlotAttachmentTimeline(slotIndex, times, names);
    }

    /// <summary>
    /// Checks the whole list before any key is read, so the timeline readers can size their arrays
    /// once and look up properties without testing each key's kind.
    /// </summary>
    private static int KeyCount(JsonElement keys, string path)
    {
        if (keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
        {
            throw new SkeletonFormatException(path + ": a timeline needs a list of at least one key");
        }
        foreach (var key in keys.EnumerateArray())
        {
            Expect(key, JsonValueKind.Object, path + "[]");
        }
        return keys.GetArrayLength();
    }

    /// <summary>
    /// Times must rise strictly, which also rules out a zero-length gap between two keys. A key
    /// without "time" counts as 0, so only the first key can leave it out: after a key at 0.5, a
    /// missing time fails as 0 after 0.5.
    /// </summary>
    private static float KeyTime(JsonElement key, string path, float previous)
    {
        var time = Number(key, "time", path, 0f);
        if (time < 0f || time <= previous)
        {
            throw new SkeletonFormatException(path + ".time: key times must be 0 or more and increase (" + time + " after " + previous + ")");
        }
        return time;
    }

    /// <summary>
    /// Accepts a missing curve (linear), a known word, or four numbers for a Bézier. Any other
    /// kind, an explicit null included, falls through to Numbers and is rejected there.
    /// </summary>
    private static KeyCurve ReadCurve(JsonElement key, string path)
    {
        if (!key.TryGetProperty("curve", out var curve))
        {
            return KeyCurve.Linear;
        }
        path += ".curve";
        if (curve.ValueKind == JsonValueKind.String)
        {
            return curve.GetString() switch
            {
                "linear" => KeyCurve.Linear,
                "stepped" => KeyCurve.Stepped,
                var other => throw new SkeletonFormatException(path + ": unknown curve \"" + other + "\" (linear, stepped or [x1, y1, x2, y2])"),
            };
        }
        var points = Numbers(curve, path, 4);
        // Keeping x1 and x2 in 0..1 makes time rise steadily along the curve, which the bisection
        // in KeyCurve needs to find a single answer. y1 and y2 are left free, so progress may dip
        // below 0 or overshoot 1.
        if (points[0] is < 0f or > 1f || points[2] is < 0f or > 1f)
        {
            throw new SkeletonFormatException(path + ": the control points' times (x1, x2) must lie in 0..1");
        }
        return new KeyCurve(CurveKind.Bezier, points[0], points[1], points[2], points[3]);
    }

    /// <summary>
    /// The kind is tested first because GetString throws InvalidOperationException on a number,
    /// list or object, which would escape as something other than a format fault.
    /// </summary>
    private static Color ReadColor(JsonElement element, string path) =>
        element.ValueKind == JsonValueKind.String && Color.TryParseHtml(element.GetString(), out var color)
            ? color
            : throw new SkeletonFormatException(path + ": a colour is a text \"#RRGGBB\" or \"#RRGGBBAA\"");

    /// <summary>
    /// The fallback covers only an absent property. A value that is present but null is still a
    /// fault, unlike in OptionalString.
    /// </summary>
    private static float Number(JsonElement element, string property, string path, float fallback)
    {
        if (!element.TryGetProperty(property, out var value))
        {
            return fallback;
        }
        return ToFinite(value, path + "." + property);
    }

    /// <summary>
    /// The count must match exactly, so callers can index the result without checking its length.
    /// </summary>
    private static float[] Numbers(JsonElement element, string path, int count)
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != count)
        {
            throw new SkeletonFormatException(path + ": expected a list of " + count + " numbers");
        }
        var values = new float[count];
        var i = 0;
        foreach (var item in element.EnumerateArray())
        {
            values[i] = ToFinite(item, path + "[" + i + "]");
            i++;
        }
        return values;
    }

    private static float ToFinite(JsonElement value, string path)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            throw new SkeletonFormatException(path + ": expected a number");
        }
        // The check is made after narrowing to float, since a number can fit a double and still
        // overflow: 1e39 becomes infinity as a float and is rejected. Later range checks can
        // therefore ignore NaN and infinity.
        if (!value.TryGetDouble(out var number) || !float.IsFinite((float)number))
        {
            throw new SkeletonFormatException(path + ": not a finite number (" + value.GetRawText() + ")");
        }
        return (float)number;
    }

    /// <summary>
    /// Gives two different messages for a bone at bones[2]: a missing, null or empty name fails
    /// with "bones[2]" as the place, while a number there fails inside OptionalString with
    /// "bones[2].name".
    /// </summary>
    private static string RequiredString(JsonElement element, string property, string path) =>
        OptionalString(element, property, path + "." + property) is { Length: > 0 } text
            ? text
            : throw new SkeletonFormatException(path + ": \"" + property + "\" is missing or empty");

    /// <summary>
    /// Treats an explicit null the same as an absent property. An empty string is returned as it
    /// is, and any other kind is a fault. The path must already include the property's name.
    /// </summary>
    private static string? OptionalString(JsonElement element, string property, string path)
    {
        if (!element.TryGetProperty(property, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        return value.ValueKind == JsonValueKind.String ? value.GetString() : throw new SkeletonFormatException(path + ": expected a text");
    }

    /// <summary>
    /// The message knows two wordings, so it fits only Object and Array as the expected kind;
    /// another kind would be described as a list.
    /// </summary>
    private static void Expect(JsonElement element, JsonValueKind kind, string path)
    {
        if (element.ValueKind != kind)
        {
            throw new SkeletonFormatException(path + ": expected " + (kind == JsonValueKind.Object ? "an object" : "a list") + ", found " + element.ValueKind.ToString().ToLowerInvariant());
        }
    }
}
