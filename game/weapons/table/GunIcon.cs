using System.Numerics;
using Engine;

namespace GameDataTable;

/// <summary>
/// A gun's picture: a flat vector silhouette of a few coloured shapes in a box of <see cref="Size"/>
/// metres centred on the origin, read from the resource the gun row's icon names.
/// </summary>
public sealed class GunIcon
{
    public GunIcon(string resource, Vector2 size, Color outline, IReadOnlyList<GunIconPart> parts)
    {
        Resource = resource;
        Size = size;
        Outline = outline;
        Parts = parts;
    }

    public string Resource { get; }
    public Vector2 Size { get; }
    public Color Outline { get; }
    public IReadOnlyList<GunIconPart> Parts { get; }

    /// <summary>The icon, or null with an error naming the resource and the field.</summary>
    public static GunIcon? Load(string resource)
    {
        var text = Runtime.Current.Resources.LoadText(resource);
        if (text == null) return null;
        var file = Korvo.DataTableSystem.SoTableSystem.TableRecordReader.Parse<GunIconFile>(text, resource);
        if (file == null) return null;
        var parts = new List<GunIconPart>();
        var errors = new List<string>();
        for (int i = 0; i < (file.parts?.Length ?? 0); i++)
        {
            var p = file.parts![i];
            string field = $"parts[{i}]";
            if (!Color.TryFromHex(p.color, out var color)) errors.Add($"{field}.color '{p.color}' is not a colour");
            var at = p.at is { Length: 2 } a ? new Vector2(a[0], a[1]) : Vector2.Zero;
            Vector2[]? outline = p.shape switch
            {
                "box" when p.size is { Length: 2 } s && s[0] > 0 && s[1] > 0 => Box(new Vector2(s[0], s[1])),
                "circle" when p.radius > 0 => Circle(p.radius.Value),
                "polygon" when p.points is { Length: >= 3 } pts && pts.All(q => q.Length == 2) => pts.Select(q => new Vector2(q[0], q[1])).ToArray(),
                _ => null,
            };
            if (outline == null) { errors.Add($"{field}: shape '{p.shape}' lacks a valid size, radius or points"); continue; }
            var m = Matrix3x2.CreateRotation(p.rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(at);
            parts.Add(new GunIconPart(outline.Select(q => Vector2.Transform(q, m)).ToArray(), color));
        }
        if (file.size is not { Length: 2 } size || size[0] <= 0 || size[1] <= 0) errors.Add("size needs [width, height] above 0");
        if (parts.Count == 0 && errors.Count == 0) errors.Add("parts: the icon has no shapes");
        Color outlineColor = Color.Black;
        if (file.outline != null && !Color.TryFromHex(file.outline, out outlineColor)) errors.Add($"outline '{file.outline}' is not a colour");
        foreach (var e in errors) Log.Error($"Gun icon '{resource}' field {e}");
        return errors.Count > 0 ? null : new GunIcon(resource, new Vector2(file.size![0], file.size[1]), outlineColor, parts);
    }

    private static Vector2[] Box(Vector2 size)
    {
        var h = size * 0.5f;
        return [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)];
    }

    /// <summary>A circle as 24 points, counter-clockwise, as the level shapes draw theirs.</summary>
    private static Vector2[] Circle(float radius)
    {
        var c = new Vector2[24];
        for (int i = 0; i < c.Length; i++)
        {
            float a = i * MathF.Tau / c.Length;
            c[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return c;
    }

    // Filled by the JSON reader.
#pragma warning disable CS0649
    private sealed class GunIconFile
    {
        public float[]? size;
        public string? outline;
        public GunIconPartFile[]? parts;
    }

    private sealed class GunIconPartFile
    {
        public string? shape;
        public float[]? at;
        public float rotation;
        public float[]? size;
        public float? radius;
        public float[][]? points;
        public string? color;
    }
#pragma warning restore CS0649
}

/// <summary>One filled shape of an icon, already placed in the icon's space.</summary>
public sealed record GunIconPart(Vector2[] Polygon, Color Color);
