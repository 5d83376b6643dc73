using System.Numerics;
using Rickshaw.Platform.Rendering;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// Keeps each far-form model's merged shape (see <see cref="StillFarForm"/>) across the full walks
/// of the scene: its room is made again after each walk for the far parts found below the model,
/// its shape is built once those parts have stood still, and it is dropped once its model is not
/// found any more.
/// </summary>
internal sealed class FarFormMerger
{
    /// <summary>How finely round parts of a merged far form are cut: it is a few pixels wherever it is drawn.</summary>
    private const ShapeDetail FarDetail = ShapeDetail.Coarse;

    private readonly Dictionary<FarForm, StillFarForm> _stillForms = new();
    private readonly List<FarForm> _lostForms = new();
    // The parts' matrices in their model while it is merged, kept so merging allocates nothing.
    private readonly List<Matrix4x4> _inModel = new();
    private long _walks;

    /// <summary>A full walk of the scene begins: the models it finds (<see cref="FormOf"/>) are kept.</summary>
    public void BeginWalk() => _walks++;

    /// <summary>The merged form of a model the walk found.</summary>
    public StillFarForm FormOf(FarForm far)
    {
        if (!_stillForms.TryGetValue(far, out var still)) _stillForms[far] = still = new StillFarForm();
        still.FoundAt = _walks;
        return still;
    }

    /// <summary>The walk is done: forgets the models it did not find and makes room in each found
    /// model's form for the far parts below it.</summary>
    public void EndWalk(ReadOnlySpan<LiveNode> nodes, ReadOnlySpan<MeshRenderer> parts)
    {
        _lostForms.Clear();
        foreach (var (far, still) in _stillForms)
            if (still.FoundAt != _walks) _lostForms.Add(far);
        foreach (var far in _lostForms) _stillForms.Remove(far);

        for (var at = 0; at < nodes.Length; at++)
        {
            if (nodes[at].Still is not { } still) continue;
            int vertices = 0, indices = 0, count = 0;
            for (var j = at; j < nodes[at].End; j = NextFarNode(nodes, j + 1, at))
            {
                for (var p = nodes[j].FirstPart; p < nodes[j].FirstPart + nodes[j].PartCount; p++)
                {
                    var r = parts[p];
                    if (r.Form == ModelForm.Full) continue;
                    var shape = ShapeGeometry.For(r.Shape, FarDetail);
                    vertices += shape.Positions.Length;
                    indices += shape.Indices.Length;
                    count++;
                }
            }
            still.Reserve(vertices, indices, count);
            if (vertices > ushort.MaxValue) still.Refuse();
        }
    }

    /// <summary>Watches the far form of the model at node <paramref name="at"/> and merges it once
    /// its parts have stood still within it long enough; returns whether it has a merged shape to
    /// draw (else its parts are drawn one by one).</summary>
    public bool Refresh(ReadOnlySpan<LiveNode> nodes, ReadOnlySpan<MeshRenderer> parts, int at, long frame)
    {
        if (nodes[at].Still is not { } still) return false;
        if (still.Watch(FarPoseStamp(nodes, at), frame)) Merge(nodes, parts, at, still);
        return still.Shape is not null;
    }

    /// <summary>The nodes below the model at <paramref name="at"/> that hold its far form: all but
    /// the branches holding only full-form parts.</summary>
    private static int NextFarNode(ReadOnlySpan<LiveNode> nodes, int node, int at)
    {
        for (var j = node; j < nodes[at].End;)
        {
            if (j > at && nodes[j].BranchForms == LiveNode.FormBit(ModelForm.Full)) j = nodes[j].End;
            else return j;
        }
        return nodes[at].End;
    }

    /// <summary>Changes when anything holding the model's far form moves within the model.</summary>
    private static int FarPoseStamp(ReadOnlySpan<LiveNode> nodes, int at)
    {
        var stamp = 0;
        for (var j = NextFarNode(nodes, at + 1, at); j < nodes[at].End; j = NextFarNode(nodes, j + 1, at))
            stamp = unchecked(stamp * 31 + nodes[j].Object.PoseVersion);
        return stamp;
    }

    private void Merge(ReadOnlySpan<LiveNode> nodes, ReadOnlySpan<MeshRenderer> parts, int at, StillFarForm still)
    {
        still.BeginBuild();
        _inModel.Clear();
        for (var j = at; j < nodes[at].End; j++) _inModel.Add(Matrix4x4.Identity);
        for (var j = at; j < nodes[at].End; j = NextFarNode(nodes, j + 1, at))
        {
            ref readonly var node = ref nodes[j];
            var inModel = j == at ? Matrix4x4.Identity : LiveNode.LocalMatrix(node.Object) * _inModel[node.Parent - at];
            _inModel[j - at] = inModel;
            for (var p = node.FirstPart; p < node.FirstPart + node.PartCount; p++)
            {
                var r = parts[p];
                if (r.Form == ModelForm.Full) continue;
                if (!still.AddPart(r, node.Object.Layer, ShapeGeometry.For(r.Shape, FarDetail), inModel))
                {
                    still.Refuse();
                    return;
                }
            }
        }
        still.EndBuild();
    }
}
