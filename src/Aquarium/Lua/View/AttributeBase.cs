using System.Numerics;
using Aquarium.Engine;
using Component = Aquarium.Engine.Component;

namespace QXFramework.LuaBridge.LuaView;

/// <summary>A typed value set up with the scene: one value field per kind, and the kind that says which one counts.</summary>
[Serializable]
public class AttributeBase
{
    /// <summary>The message of the list kind on a plain <see cref="AttributeBase"/>.</summary>
    protected const string ListUnsupported = "unsupported ,need implementation in subClass";

    /// <summary>Which value field counts.</summary>
    public AttributeType type;

    /// <summary>Value of <see cref="AttributeType.Int"/>.</summary>
    public int IntValue;

    /// <summary>Value of <see cref="AttributeType.String"/>.</summary>
    public string? StringValue;

    /// <summary>Value of <see cref="AttributeType.Float"/>.</summary>
    public float FloatValue;

    /// <summary>Value of <see cref="AttributeType.Bool"/>.</summary>
    public bool BoolValue;

    /// <summary>Value of <see cref="AttributeType.Color"/>.</summary>
    public Color ColorValue;

    /// <summary>Value of <see cref="AttributeType.Vector2"/>.</summary>
    public Vector2 Vector2Value;

    /// <summary>Value of <see cref="AttributeType.Vector3"/>.</summary>
    public Vector3 Vector3Value;

    /// <summary>Value of <see cref="AttributeType.Vector4"/>.</summary>
    public Vector4 Vector4Value;

    /// <summary>Value of <see cref="AttributeType.Object"/>.</summary>
    public EngineObject? ObjectValue;

    /// <summary>Value of <see cref="AttributeType.SceneObject"/>.</summary>
    public GameObject? SceneObjectValue;

    /// <summary>Value of <see cref="AttributeType.Component"/> and of every component kind.</summary>
    public Component? ComponentValue;

    /// <summary>Value of <see cref="AttributeType.Transform"/>.</summary>
    public Transform? TransformValue;

    /// <summary>Value of <see cref="AttributeType.AnimationClip"/>.</summary>
    public EngineObject? AnimationClipValue;

    /// <summary>Value of <see cref="AttributeType.Bounds"/>.</summary>
    public Bounds BoundsValue;

    /// <summary>The value handed to Lua for the attribute's kind.</summary>
    /// <exception cref="NotImplementedException">The kind is <see cref="AttributeType.List"/>, which only <see cref="Attribute"/> holds.</exception>
    public virtual object? GetValue()
    {
        switch (type)
        {
            case AttributeType.Int: return IntValue;
            case AttributeType.String: return StringValue;
            case AttributeType.Float: return FloatValue;
            case AttributeType.Bool: return BoolValue;
            case AttributeType.Color: return ColorValue;
            case AttributeType.Vector2: return Vector2Value;
            case AttributeType.Vector3: return Vector3Value;
            case AttributeType.Vector4: return Vector4Value;
            case AttributeType.Object: return Alive(ObjectValue);
            case AttributeType.SceneObject: return Alive(SceneObjectValue);
            case AttributeType.Component: return Alive(ComponentValue);
            case AttributeType.Transform: return Alive(TransformValue);
            case AttributeType.List: throw new NotImplementedException(ListUnsupported);
            case AttributeType.AnimationClip: return Alive(AnimationClipValue);
            case AttributeType.Bounds: return BoundsValue;
            case AttributeType.LuaTableFromLuaBeh: return LuaTableOfBehaviour();
            default: return FindComponentOfKind();
        }
    }

    /// <summary><see cref="GetValue()"/> cast to <typeparamref name="T"/>; nil stays default.</summary>
    /// <exception cref="InvalidCastException">The value is not a <typeparamref name="T"/>.</exception>
    public T? GetValue<T>()
    {
        object? value = GetValue();
        return value == null ? default : (T)value;
    }

    /// <summary>Stores <paramref name="v"/> in the value field of the attribute's kind.</summary>
    /// <exception cref="InvalidCastException"><paramref name="v"/> is not of the kind's type.</exception>
    /// <exception cref="NotImplementedException">The kind is <see cref="AttributeType.List"/>, which only <see cref="Attribute"/> holds.</exception>
    public virtual void SetValue(object? v)
    {
        switch (type)
        {
            case AttributeType.Int: IntValue = (int)v!; break;
            case AttributeType.String: StringValue = (string?)v; break;
            case AttributeType.Float: FloatValue = (float)v!; break;
            case AttributeType.Bool: BoolValue = (bool)v!; break;
            case AttributeType.Color: ColorValue = (Color)v!; break;
            case AttributeType.Vector2: Vector2Value = (Vector2)v!; break;
            case AttributeType.Vector3: Vector3Value = (Vector3)v!; break;
            case AttributeType.Vector4: Vector4Value = (Vector4)v!; break;
            case AttributeType.Object: ObjectValue = (EngineObject?)v; break;
            case AttributeType.SceneObject: SceneObjectValue = (GameObject?)v; break;
            case AttributeType.Transform: TransformValue = (Transform?)v; break;
            case AttributeType.List: throw new NotImplementedException(ListUnsupported);
            case AttributeType.AnimationClip: AnimationClipValue = (EngineObject?)v; break;
            case AttributeType.Bounds: BoundsValue = (Bounds)v!; break;
            default: ComponentValue = (Component?)v; break;
        }
    }

    /// <summary>Set-up check of a component kind: true when <paramref name="value"/> is absent or <see cref="GetValue()"/> finds a component.</summary>
    /// <param name="value">The value being set up; only its absence is looked at.</param>
    /// <param name="errorMessage">"can't find Component &lt;kind&gt; in &lt;scene object&gt;" when false, otherwise empty.</param>
    public bool CheckCorrectComponent(object? value, out string errorMessage)
    {
        errorMessage = "";
        if (value == null || GetValue() != null) return true;
        errorMessage = string.Format("can't find Component <{0}> in {1}", type, ComponentValue?.gameObject);
        return false;
    }

    /// <summary>True for the kinds that stand for a component type (13 to 31, 34, 35, 36).</summary>
    public bool CanShowComponentValue() =>
        type is >= AttributeType.RectTransform and <= AttributeType.ParticleSystem
            or AttributeType.ScrollView or AttributeType.LuaTableFromLuaBeh or AttributeType.SpriteRenderer;

    private static T? Alive<T>(T? value) where T : EngineObject => EngineObject.IsAlive(value) ? value : null;

    /// <summary>The component of the kind on the stored component's scene object; nil when it has none or was destroyed.</summary>
    private Component? FindComponentOfKind()
    {
        Type? componentType = AttributeComponentTypes.Of(type);
        if (componentType == null || !EngineObject.IsAlive(ComponentValue)) return null;
        return ComponentValue!.gameObject.GetComponent(componentType);
    }

    /// <summary>The Lua object of the scene object's Lua behaviour, made now if need be; the behaviour itself outside play.</summary>
    private object? LuaTableOfBehaviour()
    {
        if (FindComponentOfKind() is not LuaBehaviour behaviour) return null;
        if (!Application.isPlaying) return behaviour;
        behaviour.Initialize();
        return behaviour.LuaObject;
    }
}
