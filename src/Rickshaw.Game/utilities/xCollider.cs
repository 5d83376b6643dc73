using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.Utilities;

/// <summary>
/// A contact list between objects that both carry one of these: trigger and collision contacts
/// with partners that pass the filter (by object name or by tag; both empty admits everyone)
/// are listed once each, and <see cref="onCollider"/> hears every change, true for a partner
/// added and false for one removed. Switching it off ends every contact, on both sides.
/// </summary>
public sealed class xCollider : Component
{
    /// <summary>Listens to nothing until a scene gives it something to do.</summary>
    public static readonly Action<xCollider, bool> Nothing = static (_, _) => { };

    public string[] otherName = [];
    public string[] otherTag = [];
    /// <summary>The last partner that passed the filter, on entry or exit.</summary>
    public xCollider? targetOther;
    public Action<xCollider, bool> onCollider = Nothing;

    private readonly List<xCollider> _list = new(4);

    /// <summary>The partners in contact now. A partner destroyed while listed is dropped before
    /// the list is read: its exit never comes, and its filter test would refuse to remove it.</summary>
    public IReadOnlyList<xCollider> list
    {
        get
        {
            DropVanished();
            return _list;
        }
    }

    protected override void OnTriggerEntry(Collider other) => OnCollider(other.Object.GetComponent<xCollider>(), true);
    protected override void OnTriggerExit(Collider other) => OnCollider(other.Object.GetComponent<xCollider>(), false);
    protected override void OnCollisionEntry(Collision collision) => OnCollider(collision.Object.GetComponent<xCollider>(), true);
    protected override void OnCollisionExit(Collision collision) => OnCollider(collision.Object.GetComponent<xCollider>(), false);

    // Contacts from before a switch-off are over; physics reports the ones that hold again.
    protected override void OnActivate() => _list.Clear();

    protected override void OnDeactivate()
    {
        DropVanished();
        // The partners first: each takes this relay out of its own list by its own filter. A
        // partner's callback may change this list, so the walk goes by index against its size now.
        for (var i = 0; i < _list.Count; i++) _list[i].OnCollider(this, false);
        var copy = _list.ToArray();
        foreach (var entry in copy) OnCollider(entry, false);
    }

    private void OnCollider(xCollider? other, bool status)
    {
        if (!IsValid(other)) return;
        targetOther = other;
        if (status)
        {
            if (_list.Contains(other!)) return;
            _list.Add(other!);
            onCollider(other!, true);
        }
        else if (_list.Remove(other!))
        {
            onCollider(other!, false);
        }
    }

    private bool IsValid(xCollider? other)
    {
        if (!Exists(other)) return false;
        if (otherName.Length == 0 && otherTag.Length == 0) return true;
        var o = other!.Object;
        foreach (var name in otherName)
            if (string.Equals(o.Name, name, StringComparison.Ordinal)) return true;
        foreach (var tag in otherTag)
            if (string.Equals(o.Tag, tag, StringComparison.Ordinal)) return true;
        return false;
    }

    private static bool Exists(xCollider? relay) => relay is not null && !relay.Object.Destroyed && relay.Scene.IsLoaded;

    private void DropVanished()
    {
        for (var i = _list.Count - 1; i >= 0; i--)
            if (!Exists(_list[i])) _list.RemoveAt(i);
    }
}
