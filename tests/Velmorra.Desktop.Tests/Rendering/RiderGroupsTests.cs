/*
 * Drives RiderGroups with small pieces hung on parents in a bare host, and counts mesh uploads and
 * frees through the two callbacks. A call to Gather stands for one frame and sorts the pieces into
 * Drawn, the merged groups, and Singles, those drawn alone. The tests cover a group that keeps its
 * mesh, pieces and parents that rule a merge out, and a group freed after going unseen.
 */
using System.Numerics;
using Raylib_cs;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Rendering;
using Velmorra.Rendering;
using Transform = Velmorra.Engine.Scenes.Transform;

namespace Velmorra.Desktop.Tests.Rendering;

/// <summary>Moving pieces grouped by the parent they ride on, with counted uploads and frees instead of a device.</summary>
public class RiderGroupsTests
{
    private readonly EngineHost _host = new();
    /// <summary>
    /// Ids uploaded and not yet freed; an empty set at the end means nothing leaked.
    /// </summary>
    private readonly HashSet<uint> _live = new();
    private readonly RiderGroups _groups;
    private int _uploads;

    /// <summary>
    /// Remove returns false for an id that is no longer live, so a second free fails the test at
    /// once.
    /// </summary>
    public RiderGroupsTests() => _groups = new RiderGroups(Upload, m => Assert.True(_live.Remove(m.VaoId), "freed twice"));

    [Fact]
    public void Pieces_riding_one_parent_draw_as_one_mesh_that_stays_while_the_parent_moves()
    {
        var block = Piece("Block", null, Vector3.Zero);
        var pictures = new[] { Piece("Eye", block.Transform, new Vector3(-0.1f, 0.1f, 0f)), Piece("Nose", block.Transform, new Vector3(0.1f, 0f, 0f)) };
        var pieces = new List<MeshRenderer> { block, pictures[0], pictures[1] };
        for (var frame = 0; frame < 100; frame++)
        {
            block.Transform.Position = new Vector3(frame * 0.01f, 0f, 0f);
            _groups.Gather(pieces, 10);
            var group = Assert.Single(_groups.Drawn);
            Assert.Same(block.Transform, group.Parent);
            Assert.Equal(pictures, group.Members);
            // The block carries the group but has no parent of its own, so it is drawn alone.
            Assert.Equal([block], _groups.Singles);
        }

        // The pictures keep their places on the block, so one mesh serves all 100 frames.
        Assert.Equal(1, _uploads);
        _groups.Dispose();
        Assert.Empty(_live);
    }

    [Fact]
    public void Pieces_that_move_on_their_parent_fall_back_to_drawing_alone()
    {
        var lid = _host.CreateObject("Lid").Transform;
        var a = Piece("Board", lid, Vector3.Zero);
        var b = Piece("Lock", lid, Vector3.UnitX);
        var pieces = new List<MeshRenderer> { a, b };
        for (var frame = 0; frame < 60; frame++)
        {
            // The lock shifts on its parent each frame, so a mesh merged in one frame is out of
            // date in the next.
            b.Transform.LocalPosition = new Vector3(1f, frame * 0.01f, 0f);
            _groups.Gather(pieces, 10);
        }

        Assert.Empty(_groups.Drawn);
        Assert.Equal(pieces, _groups.Singles);
        // A couple of attempts are allowed before the pair is left alone, and whatever was made
        // must have been freed.
        Assert.True(_uploads <= 2, $"{_uploads} meshes made for a restless pair");
        Assert.Empty(_live);
    }

    [Fact]
    public void A_mirrored_or_unevenly_scaled_parent_and_a_group_of_one_leave_their_pieces_alone()
    {
        var mirrored = _host.CreateObject("Mirrored").Transform;
        // A negative scale on one axis turns triangle windings over.
        mirrored.LocalScale = new Vector3(-1f, 1f, 1f);
        var stretched = _host.CreateObject("Stretched").Transform;
        // Uneven scale changes the angles between surfaces and their normals.
        stretched.LocalScale = new Vector3(1f, 2f, 1f);
        var lonely = _host.CreateObject("Lonely").Transform;
        var pieces = new List<MeshRenderer>
        {
            Piece("A", mirrored, Vector3.Zero), Piece("B", mirrored, Vector3.UnitX),
            Piece("C", stretched, Vector3.Zero), Piece("D", stretched, Vector3.UnitX),
            Piece("E", lonely, Vector3.Zero),
        };

        _groups.Gather(pieces, 10);

        Assert.Empty(_groups.Drawn);
        Assert.Equal(pieces.Count, _groups.Singles.Count);
        // These cases must be turned down before a mesh is made, not freed afterwards.
        Assert.Equal(0, _uploads);
    }

    [Fact]
    public void A_group_out_of_sight_for_long_is_freed()
    {
        var box = _host.CreateObject("Box").Transform;
        var pieces = new List<MeshRenderer> { Piece("Side", box, Vector3.Zero), Piece("Back", box, Vector3.UnitZ) };
        _groups.Gather(pieces, 10);
        Assert.Single(_live);
        // Runs KeepFrames + 2 times, from 0 to KeepFrames + 1, to get past the limit.
        for (var frame = 0; frame <= RiderGroups.KeepFrames + 1; frame++)
        {
            _groups.Gather([], 10);
        }

        Assert.Empty(_live);
        Assert.Equal(0, _groups.Count);
    }

    private Mesh Upload(MeshData data)
    {
        // The count goes up first, so ids start at 1 and none repeats.
        _live.Add((uint)++_uploads);
        return new Mesh { VaoId = (uint)_uploads, TriangleCount = data.TriangleCount };
    }

    private MeshRenderer Piece(string name, Transform? parent, Vector3 at)
    {
        var go = _host.CreateObject(name);
        // The parent is set before the local position, so the piece ends at that place on its
        // parent; with a null parent it is the world position.
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        // All pieces share one size and differ only in name, parent and place.
        r.Size = new Vector3(0.1f);
        return r;
    }
}
