namespace QXFramework.LuaBridge.LuaView;

/// <summary>The kinds of value an <see cref="Attribute"/> holds; component kinds hand Lua the component of that kind on the stored component's scene object.</summary>
public enum AttributeType
{
    /// <summary>A 32-bit integer.</summary>
    Int = 0,
    /// <summary>A string.</summary>
    String = 1,
    /// <summary>A 32-bit float.</summary>
    Float = 2,
    /// <summary>A boolean.</summary>
    Bool = 3,
    /// <summary>A colour.</summary>
    Color = 4,
    /// <summary>A two-float vector.</summary>
    Vector2 = 5,
    /// <summary>A three-float vector.</summary>
    Vector3 = 6,
    /// <summary>A four-float vector.</summary>
    Vector4 = 7,
    /// <summary>Any engine object.</summary>
    Object = 8,
    /// <summary>A scene object.</summary>
    SceneObject = 9,
    /// <summary>Any component, handed over itself.</summary>
    Component = 10,
    /// <summary>A transform.</summary>
    Transform = 11,
    /// <summary>A list of values, handed over as a Lua array table.</summary>
    List = 12,
    /// <summary>A rect transform.</summary>
    RectTransform = 13,
    /// <summary>A collider.</summary>
    Collider = 14,
    /// <summary>A box collider.</summary>
    BoxCollider = 15,
    /// <summary>A sphere collider.</summary>
    SphereCollider = 16,
    /// <summary>A rigid body.</summary>
    Rigidbody = 17,
    /// <summary>A 2D rigid body.</summary>
    Rigidbody2D = 18,
    /// <summary>A camera.</summary>
    Camera = 19,
    /// <summary>An animator.</summary>
    Animator = 20,
    /// <summary>A renderer.</summary>
    Renderer = 21,
    /// <summary>A line renderer.</summary>
    LineRenderer = 22,
    /// <summary>A trail renderer.</summary>
    TrailRenderer = 23,
    /// <summary>A UI button.</summary>
    Button = 24,
    /// <summary>A UI image.</summary>
    Image = 25,
    /// <summary>A UI input field.</summary>
    InputField = 26,
    /// <summary>A UI slider.</summary>
    Slider = 27,
    /// <summary>A UI text.</summary>
    Text = 28,
    /// <summary>A UI toggle.</summary>
    Toggle = 29,
    /// <summary>The Lua behaviour of the scene object.</summary>
    LuaBehaviour = 30,
    /// <summary>A particle system.</summary>
    ParticleSystem = 31,
    /// <summary>An animation clip.</summary>
    AnimationClip = 32,
    /// <summary>An axis-aligned box.</summary>
    Bounds = 33,
    /// <summary>The recycling scroll view.</summary>
    ScrollView = 34,
    /// <summary>The Lua object of the scene object's Lua behaviour.</summary>
    LuaTableFromLuaBeh = 35,
    /// <summary>A sprite renderer.</summary>
    SpriteRenderer = 36,
}
