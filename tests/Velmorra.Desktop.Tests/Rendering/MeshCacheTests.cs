/*
 * Runs MeshCache with a counting fake as its upload and unload callbacks, then compares the
 * uploads and the live ids with what the cache should hold. The tests go frame by frame, calling
 * NextFrame before asking for meshes. One asks for a new size each frame, so old meshes have to be
 * dropped; the other asks for a large steady set that must be kept.
 */
using System.Numerics;
using Raylib_cs;
using Velmorra.Engine.Rendering;
using Velmorra.Rendering;

namespace Velmorra.Desktop.Tests.Rendering;

/// <summary>The moving objects' mesh cache, with counted uploads and frees instead of a device.</summary>
public class MeshCacheTests
{
    /// <summary>
    /// Ids count up from 1 and are not reused, so an id missing from Live has been freed or was
    /// never made.
    /// </summary>
    private sealed class Device
    {
        public readonly HashSet<uint> Live = new();
        public int Uploads;
        public int DoubleFrees;

        public Mesh Upload(MeshData data) => Live.Add((uint)++Uploads) ? new Mesh { VaoId = (uint)Uploads, TriangleCount = data.TriangleCount } : default;

        public void Unload(Mesh m)
        {
            if (!Live.Remove(m.VaoId))
            {
                DoubleFrees++;
            }
        }
    }

    [Fact]
    public void A_scale_animated_object_does_not_fill_the_cache_and_its_current_mesh_stays()
    {
        var device = new Device();
        var cache = new MeshCache(device.Upload, device.Unload);
        var still = cache.Get(PrimitiveShape.RoundedBox, new Vector3(1f, 0.5f, 0.5f), 1f, 10);
        for (var frame = 0; frame < 3000; frame++)
        {
            cache.NextFrame();
            // A pulse that never repeats a millimetre size, beside an object that keeps its size.
            var grown = cache.Get(PrimitiveShape.Box, new Vector3(0.2f + (frame * 0.001f)), 1f, 10);
            // The same id has to come back each frame: trimming must spare a mesh that is still in
            // use.
            Assert.Equal(still.VaoId, cache.Get(PrimitiveShape.RoundedBox, new Vector3(1f, 0.5f, 0.5f), 1f, 10).VaoId);
            Assert.Contains(grown.VaoId, device.Live);
        }

        // One upload for the still object and 3000 for the growing one, from 0.2 to 3.199 in steps
        // of 0.001.
        Assert.Equal(3001, device.Uploads);
        Assert.InRange(cache.Count, 1, (2 * MeshCache.MinTrimCount) + 1);
        // Equal counts mean that what the cache dropped was also unloaded.
        Assert.Equal(cache.Count, device.Live.Count);
        cache.Dispose();
        Assert.Empty(device.Live);
        Assert.Equal(0, device.DoubleFrees);
    }

    [Fact]
    public void A_still_scene_larger_than_the_trim_size_is_never_remade()
    {
        var device = new Device();
        var cache = new MeshCache(device.Upload, device.Unload);
        // Well over the trim size, so the count alone must not cost a mesh its place.
        var count = (MeshCache.MinTrimCount * 3) + 7;
        for (var frame = 0; frame < MeshCache.KeepFrames * 4; frame++)
        {
            cache.NextFrame();
            for (var i = 0; i < count; i++)
            {
                // Half of them are out of view for a while now and then (culled, so not asked for).
                if (i % 2 == 0 && frame % (MeshCache.KeepFrames / 2) < 20)
                {
                    continue;
                }

                cache.Get(PrimitiveShape.Box, new Vector3(0.1f + (i * 0.01f), 1f, 1f), 1f, 10);
            }
        }

        // One upload per size: an absence of 20 frames, shorter than KeepFrames, must not cause a
        // second.
        Assert.Equal(count, device.Uploads);
        Assert.Equal(count, device.Live.Count);
    }
}
