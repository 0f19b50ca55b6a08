using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using ETexture = Engine.Texture2D;
using RTexture = Raylib_cs.Texture2D;

namespace Engine.RaylibHost;

/// <summary>
/// GPU copies of the engine's procedural textures, uploaded once per texture (and again after
/// <see cref="ETexture.Apply"/>), keyed by identity. Textures the game has dropped are unloaded by a
/// periodic sweep, so textures made on the fly do not leak video memory.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly ConditionalWeakTable<ETexture, Entry> entries = new();
    private readonly List<(WeakReference<ETexture> Ref, Entry Entry)> uploaded = new();
    private int sweepCounter;

    private sealed class Entry { public RTexture Gpu; public int Version; public bool Unloaded; }

    public int Count => uploaded.Count;
    /// <summary>Textures uploaded or re-uploaded since the process began (the frame log counts them a frame).</summary>
    public int Uploads { get; private set; }

    public uint Get(ETexture? texture)
    {
        if (texture == null) return 0;
        if (entries.TryGetValue(texture, out var e))
        {
            if (e.Version != texture.Version)
            {
                unsafe { fixed (byte* p = texture.Data) Raylib.UpdateTexture(e.Gpu, p); }
                e.Version = texture.Version;
                Uploads++;
            }
            return e.Gpu.Id;
        }
        e = new Entry { Gpu = Upload(texture), Version = texture.Version };
        Uploads++;
        entries.Add(texture, e);
        uploaded.Add((new WeakReference<ETexture>(texture), e));
        return e.Gpu.Id;
    }

    /// <summary>Called once a frame; every ten seconds or so unloads the copies of collected textures.</summary>
    public void EndFrame()
    {
        if (++sweepCounter < 600) return;
        sweepCounter = 0;
        for (int i = uploaded.Count - 1; i >= 0; i--)
        {
            if (uploaded[i].Ref.TryGetTarget(out _)) continue;
            var entry = uploaded[i].Entry;
            if (!entry.Unloaded) { Raylib.UnloadTexture(entry.Gpu); entry.Unloaded = true; }
            uploaded.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var (_, e) in uploaded)
            if (!e.Unloaded) { Raylib.UnloadTexture(e.Gpu); e.Unloaded = true; }
        uploaded.Clear();
    }

    private static RTexture Upload(ETexture t)
    {
        RTexture gpu;
        var handle = GCHandle.Alloc(t.Data, GCHandleType.Pinned);
        try
        {
            var img = new Raylib_cs.Image
            {
                Width = t.Width,
                Height = t.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            unsafe { img.Data = (void*)handle.AddrOfPinnedObject(); }
            gpu = Raylib.LoadTextureFromImage(img);
        }
        finally { handle.Free(); }
        Raylib.SetTextureFilter(gpu, t.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, t.WrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        return gpu;
    }
}
