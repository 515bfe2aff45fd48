using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Lumaris.Engine.Tweening;

namespace Lumaris.Engine.Skeletal;

/// <summary>A bone in its setup pose (relative to its parent; degrees, world units).</summary>
public sealed class BoneData
{
    public string Name { get; set; }
    public string Parent { get; set; }
    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;
}

/// <summary>A drawn part: a sprite on a bone, in draw order (first is at the back).</summary>
public sealed class SlotData
{
    public string Name { get; set; }
    public string Bone { get; set; }
    /// <summary>Sprite name shown in the setup pose (none: hidden).</summary>
    public string Attachment { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Offset and size of the sprite on its bone, in world units.</summary>
    public float OffsetX { get; set; }
    public float OffsetY { get; set; }
    public float Width { get; set; } = 1f;
    public float Height { get; set; } = 1f;
}

/// <summary>A key of a bone or colour timeline.</summary>
public sealed class KeyData
{
    public float Time { get; set; }
    public float Value { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Sprite name for attachment keys (empty hides the slot).</summary>
    public string Name { get; set; }
    /// <summary>Easing from this key to the next.</summary>
    public Ease Ease { get; set; } = Ease.Linear;
}

public sealed class BoneTimelineData
{
    public string Bone { get; set; }
    /// <summary>"rotate", "x", "y", "scaleX", "scaleY" or "scale"; rotate/x/y are added to the setup value, scales multiply it.</summary>
    public string Property { get; set; }
    public List<KeyData> Keys { get; set; } = new List<KeyData>();
}

public sealed class SlotTimelineData
{
    public string Slot { get; set; }
    /// <summary>"attachment" or "color".</summary>
    public string Property { get; set; }
    public List<KeyData> Keys { get; set; } = new List<KeyData>();
}

public sealed class SkeletonEventData
{
    public float Time { get; set; }
    public string Name { get; set; }
    public string String { get; set; }
    public int Int { get; set; }
    public float Float { get; set; }
}

public sealed class SkeletonAnimationData
{
    public string Name { get; set; }
    /// <summary>Length in seconds; 0 means the time of the last key.</summary>
    public float Duration { get; set; }
    public List<BoneTimelineData> Bones { get; set; } = new List<BoneTimelineData>();
    public List<SlotTimelineData> Slots { get; set; } = new List<SlotTimelineData>();
    public List<SkeletonEventData> Events { get; set; } = new List<SkeletonEventData>();

    [JsonIgnore]
    public float Length
    {
        get
        {
            if (Duration > 0f) return Duration;
            float max = 0f;
            foreach (var t in Bones) foreach (var k in t.Keys) max = Math.Max(max, k.Time);
            foreach (var t in Slots) foreach (var k in t.Keys) max = Math.Max(max, k.Time);
            foreach (var e in Events) max = Math.Max(max, e.Time);
            return max;
        }
    }
}

/// <summary>
/// A character or portrait rig as data: bones, slots of sprite parts, skins (per slot a different
/// sprite) and named animations. Read from JSON with <see cref="FromJson"/>.
/// </summary>
public sealed class SkeletonData
{
    public string Name { get; set; }
    public List<BoneData> Bones { get; set; } = new List<BoneData>();
    public List<SlotData> Slots { get; set; } = new List<SlotData>();
    /// <summary>Skin name → slot name → sprite name.</summary>
    public Dictionary<string, Dictionary<string, string>> Skins { get; set; } = new Dictionary<string, Dictionary<string, string>>();
    public List<SkeletonAnimationData> Animations { get; set; } = new List<SkeletonAnimationData>();

    public SkeletonAnimationData FindAnimation(string name)
    {
        if (name == null) return null;
        foreach (var a in Animations) if (a?.Name == name) return a;
        return null;
    }

    /// <summary>Every sprite name the rig can show: setup attachments, skins and attachment keys (repeats left out).</summary>
    public IEnumerable<string> PartNames()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var slot in Slots ?? new List<SlotData>())
            if (!string.IsNullOrEmpty(slot?.Attachment) && seen.Add(slot.Attachment)) yield return slot.Attachment;
        foreach (var skin in Skins?.Values ?? Enumerable.Empty<Dictionary<string, string>>())
            foreach (var part in skin?.Values ?? Enumerable.Empty<string>())
                if (!string.IsNullOrEmpty(part) && seen.Add(part)) yield return part;
        foreach (var animation in Animations ?? new List<SkeletonAnimationData>())
            foreach (var timeline in animation?.Slots ?? new List<SlotTimelineData>())
                foreach (var key in timeline?.Keys ?? new List<KeyData>())
                    if (!string.IsNullOrEmpty(key?.Name) && seen.Add(key.Name)) yield return key.Name;
    }

    public static readonly JsonSerializerOptions JsonOptions = new JsonSerializerOptions
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public static SkeletonData FromJson(string json) =>
        JsonSerializer.Deserialize<SkeletonData>(json, JsonOptions) ?? throw new JsonException("SkeletonData: empty document");
}

/// <summary>A posed bone: local values of the current frame and the derived world placement.</summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone parent)
    {
        Data = data; Parent = parent;
    }

    public BoneData Data { get; }
    public Bone Parent { get; }
    public string Name => Data.Name;
    public float X, Y, Rotation, ScaleX = 1f, ScaleY = 1f;

    /// <summary>Local-to-skeleton matrix (skeleton space, before the object's transform).</summary>
    public Matrix3x2 World { get; internal set; } = Matrix3x2.Identity;

    internal void SetToSetupPose()
    {
        X = Data.X; Y = Data.Y; Rotation = Data.Rotation; ScaleX = Data.ScaleX; ScaleY = Data.ScaleY;
    }

    internal void UpdateWorld()
    {
        var local = Matrix3x2.CreateScale(ScaleX, ScaleY) * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(X, Y);
        World = Parent == null ? local : local * Parent.World;
    }
}

/// <summary>A drawn part in its current state.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        Data = data; Bone = bone;
    }

    public SlotData Data { get; }
    public Bone Bone { get; }
    public string Name => Data.Name;
    /// <summary>Sprite name shown now (null: hidden).</summary>
    public string Attachment { get; set; }
    public Color Color { get; set; }
}

/// <summary>The posable instance of a <see cref="SkeletonData"/>.</summary>
public sealed class Skeleton
{
    private readonly Dictionary<string, Bone> bones = new Dictionary<string, Bone>(StringComparer.Ordinal);
    private readonly Dictionary<string, Slot> slots = new Dictionary<string, Slot>(StringComparer.Ordinal);
    private Dictionary<string, string> skin;

    public Skeleton(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        var list = new List<Bone>();
        foreach (var b in data.Bones ?? new List<BoneData>())
        {
            if (string.IsNullOrEmpty(b?.Name) || bones.ContainsKey(b.Name)) continue;
            Bone parent = null;
            if (!string.IsNullOrEmpty(b.Parent) && !bones.TryGetValue(b.Parent, out parent))
                EngineConsole.Warning($"Skeleton: {data.Name}: bone {b.Name} names unknown parent {b.Parent} (parents must come first); made a root bone");
            var bone = new Bone(b, parent);
            bones[b.Name] = bone;
            list.Add(bone);
        }
        Bones = list;
        var slotList = new List<Slot>();
        foreach (var s in data.Slots ?? new List<SlotData>())
        {
            if (string.IsNullOrEmpty(s?.Name) || slots.ContainsKey(s.Name)) continue;
            if (s.Bone == null || !bones.TryGetValue(s.Bone, out var bone))
            {
                EngineConsole.Warning($"Skeleton: {data.Name}: slot {s.Name} names unknown bone {s.Bone}; ignored");
                continue;
            }
            var slot = new Slot(s, bone);
            slots[s.Name] = slot;
            slotList.Add(slot);
        }
        DrawOrder = slotList;
        SetToSetupPose();
    }

    public SkeletonData Data { get; }
    public IReadOnlyList<Bone> Bones { get; }
    /// <summary>Slots back to front.</summary>
    public IReadOnlyList<Slot> DrawOrder { get; }
    public string SkinName { get; private set; }

    public Bone FindBone(string name) => name != null && bones.TryGetValue(name, out var b) ? b : null;

    public Slot FindSlot(string name) => name != null && slots.TryGetValue(name, out var s) ? s : null;

    /// <summary>Switches skin (null: the default parts); unknown names log and keep the current one.</summary>
    public bool SetSkin(string name)
    {
        if (name == null) { skin = null; SkinName = null; SetSlotsToSetupPose(); return true; }
        if (Data.Skins == null || !Data.Skins.TryGetValue(name, out var s))
        {
            EngineConsole.Warning($"Skeleton: {Data.Name}: no skin named {name}");
            return false;
        }
        skin = s;
        SkinName = name;
        SetSlotsToSetupPose();
        return true;
    }

    public void SetToSetupPose()
    {
        // Indexed loops: the frame's pose allocates nothing.
        for (int i = 0; i < Bones.Count; i++) Bones[i].SetToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        for (int i = 0; i < DrawOrder.Count; i++)
        {
            var s = DrawOrder[i];
            s.Color = s.Data.Color;
            s.Attachment = Resolve(s.Name, s.Data.Attachment);
        }
    }

    /// <summary>The sprite a slot shows for an attachment name under the current skin.</summary>
    internal string Resolve(string slot, string attachment)
    {
        if (string.IsNullOrEmpty(attachment)) return null;
        return skin != null && skin.TryGetValue(slot, out var skinned) && !string.IsNullOrEmpty(skinned) ? skinned : attachment;
    }

    public void UpdateWorldTransforms()
    {
        for (int i = 0; i < Bones.Count; i++) Bones[i].UpdateWorld();
    }
}
