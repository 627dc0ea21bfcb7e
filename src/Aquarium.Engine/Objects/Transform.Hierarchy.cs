using System.Numerics;

namespace Aquarium.Engine;

public partial class Transform
{
    /// <summary>The parent, or null for a root; setting it keeps the world placement.</summary>
    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>The top of this hierarchy.</summary>
    public Transform root
    {
        get
        {
            Transform node = this;
            while (node._parent is not null) node = node._parent;
            return node;
        }
    }

    /// <summary>The children in sibling order.</summary>
    public IReadOnlyList<Transform> children => _children;

    /// <summary>The number of children.</summary>
    public int childCount => _children.Count;

    /// <summary>The child at <paramref name="index"/> in sibling order.</summary>
    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)_children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"\"{name}\" has {_children.Count} children; pass an index below that.");
        return _children[index];
    }

    /// <summary>Moves the object under <paramref name="newParent"/> (null makes it a root of its scene), placed last among its siblings.</summary>
    /// <remarks>
    /// With <paramref name="worldPositionStays"/> the world position, rotation and (as far as it can) scale are
    /// kept; otherwise the local values are. Moving between a template and a scene changes the object's
    /// scene and delivers the activation changes that follow.
    /// </remarks>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        if (newParent is not null && (newParent == this || newParent.IsChildOf(this)))
            throw new InvalidOperationException($"\"{newParent.name}\" is \"{name}\" or below it; a transform cannot become its own ancestor.");
        if (newParent is not null && newParent.IsDestroyed)
            throw new InvalidOperationException($"\"{newParent.name}\" is destroyed; pick a live parent.");

        Vector3 worldPosition = default, worldScale = default;
        Quaternion worldRotation = default;
        if (worldPositionStays)
        {
            worldPosition = position;
            worldRotation = rotation;
            worldScale = lossyScale;
        }

        RemoveFromSiblings();
        _parent = newParent;
        SceneRecord? scene = newParent is null ? gameObject.Scene : newParent.gameObject.Scene;
        if (newParent is null) scene?.Roots.Add(gameObject);
        else newParent._children.Add(this);
        if (!ReferenceEquals(scene, gameObject.Scene)) gameObject.SetSceneRecursive(scene);

        if (worldPositionStays)
        {
            position = worldPosition;
            rotation = worldRotation;
            _localScale = newParent is null ? worldScale : DivideByScale(worldScale, newParent.lossyScale);
        }
        gameObject.RefreshActiveState();
    }

    /// <summary>The position among the siblings (or among the scene's roots).</summary>
    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent._children.IndexOf(this);
        return Math.Max(0, gameObject.Scene?.Roots.IndexOf(gameObject) ?? 0);
    }

    /// <summary>Moves the object to <paramref name="index"/> among its siblings, clamped to the valid range.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is not null)
        {
            _children.Remove(this);
            MoveWithin(_parent._children, this, index);
            return;
        }
        List<GameObject>? roots = gameObject.Scene?.Roots;
        if (roots is null) return;
        MoveWithin(roots, gameObject, index);
    }

    /// <summary>Moves the object first among its siblings.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves the object last among its siblings.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>True when this is <paramref name="ancestor"/> or lies below it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (Transform? node = this; node is not null; node = node._parent)
        {
            if (ReferenceEquals(node, ancestor)) return true;
        }
        return false;
    }

    /// <summary>Finds a child by name, or by a path of names through the children ("Body/Fin"); inactive children count. Null when none.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Transform? node = this;
        foreach (string part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (Transform child in node._children)
            {
                if (child.name == part) { next = child; break; }
            }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Makes every child a root of the scene, keeping world placement.</summary>
    public void DetachChildren()
    {
        foreach (Transform child in _children.ToArray()) child.SetParent(null, true);
    }

    /// <summary>Takes the object out of its parent's children or its scene's roots (used when it is destroyed).</summary>
    internal void DetachFromHierarchy()
    {
        RemoveFromSiblings();
        _parent = null;
    }

    private void RemoveFromSiblings()
    {
        if (_parent is not null) _parent._children.Remove(this);
        else gameObject.Scene?.Roots.Remove(gameObject);
    }

    private static void MoveWithin<T>(List<T> list, T item, int index)
    {
        list.Remove(item);
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    /// <summary>Copies placement and hierarchy links into <paramref name="replacement"/>, which takes this transform's place.</summary>
    /// <remarks>Used when a specialised transform (a UI rectangle) replaces the plain one an object starts with.</remarks>
    internal void HandOverTo(Transform replacement)
    {
        replacement._localPosition = _localPosition;
        replacement._localRotation = _localRotation;
        replacement._localScale = _localScale;
        replacement._parent = _parent;
        if (_parent is not null) _parent._children[_parent._children.IndexOf(this)] = replacement;
        foreach (Transform child in _children)
        {
            child._parent = replacement;
            replacement._children.Add(child);
        }
        _children.Clear();
        _parent = null;
        MarkDestroyed();
    }
}
