namespace Aquarium.Engine;

/// <summary>A scene object: a named node with a transform, a layer, an active flag and components.</summary>
/// <remarks>
/// An object is active in the hierarchy when it and all its parents are active and its root belongs to a
/// loaded scene. A template is a hierarchy outside every scene (see <see cref="CreateTemplate"/>): it is
/// never active in the hierarchy, so none of its behaviours run; <see cref="EngineObject.Instantiate{T}(T)"/>
/// makes live copies of it. Main thread only.
/// </remarks>
public sealed partial class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private Transform _transform;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private bool _beingDestroyed;
    private int _layer;

    /// <summary>Makes an active object at the root of the active scene.</summary>
    public GameObject() : this("New Game Object")
    {
    }

    /// <summary>Makes an active object named <paramref name="name"/> at the root of the active scene.</summary>
    public GameObject(string name) : this(name, SceneManager.SceneForNewObjects)
    {
    }

    /// <summary>Makes an object at the root of the active scene and adds the given components.</summary>
    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (Type type in components) AddComponent(type);
    }

    private GameObject(string name, SceneRecord? scene)
    {
        this.name = name;
        Scene = scene;
        _transform = new Transform();
        _transform.Attach(this);
        _components.Add(_transform);
        scene?.Roots.Add(this);
        RefreshActiveState();
    }

    /// <summary>Makes the root of a new template: an object outside every scene whose behaviours never run.</summary>
    /// <remarks>Build the template's hierarchy under it and make live copies with Instantiate.</remarks>
    public static GameObject CreateTemplate(string name) => new(name, (SceneRecord?)null);

    /// <summary>The object's transform, always present.</summary>
    public Transform transform => _transform;

    /// <summary>The object itself, so code written for components reads the same on objects.</summary>
    public GameObject gameObject => this;

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => _activeSelf;

    /// <summary>True when the object and every parent are active and the object belongs to a loaded scene.</summary>
    public bool activeInHierarchy => _activeInHierarchy;

    /// <summary>True for objects of a template hierarchy (outside every scene).</summary>
    public bool isTemplate => Scene is null;

    /// <summary>The layer, 0 to 31 (see <see cref="LayerMask"/>).</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"{nameof(layer)} must be 0 to 31; got {value}.");
            _layer = value;
        }
    }

    /// <summary>A free-form tag; "Untagged" unless set.</summary>
    public string tag { get; set; } = "Untagged";

    /// <summary>True when <see cref="tag"/> equals <paramref name="value"/>.</summary>
    public bool CompareTag(string value) => tag == value;

    /// <summary>The scene the object belongs to; invalid for template objects.</summary>
    public Scene scene => new(Scene);

    /// <summary>The scene record, null for templates.</summary>
    internal SceneRecord? Scene { get; private set; }

    /// <summary>The components in the order they were added; the transform comes first.</summary>
    internal List<Component> Components => _components;

    /// <summary>Sets the object's own active flag, delivering OnEnable or OnDisable where the hierarchy state changes.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActiveState();
    }

    /// <summary>Finds an active object of a loaded scene by name, or by a path such as "Tank/Corner1"; null when none.</summary>
    public static GameObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        string first = name.Split('/')[0];
        string rest = name.Length > first.Length ? name[(first.Length + 1)..] : "";
        foreach (Scene scene in SceneManager.AllLoadedScenes())
        {
            foreach (GameObject root in scene.Record!.Roots)
            {
                if (!root._activeInHierarchy) continue;
                if (rest.Length > 0)
                {
                    if (root.name != first) continue;
                    Transform? found = root.transform.Find(rest);
                    if (found is not null && found.gameObject._activeInHierarchy) return found.gameObject;
                }
                else
                {
                    GameObject? found = FindActiveByName(root, name);
                    if (found is not null) return found;
                }
            }
        }
        return null;
    }

    private static GameObject? FindActiveByName(GameObject node, string name)
    {
        if (!node._activeInHierarchy) return null;
        if (node.name == name) return node;
        foreach (Transform child in node.transform.Children)
        {
            GameObject? found = FindActiveByName(child.gameObject, name);
            if (found is not null) return found;
        }
        return null;
    }
}
