namespace Aquarium.Engine.Android;

/// <summary>A Java runtime without Java: records every call, answers from set values, and plays callbacks back into proxies.</summary>
/// <remarks>
/// <para>Lets Java-facing code run on the desktop and in tests. A call gets the answer set for its class
/// and member with <see cref="SetAnswer(string, string, object?)"/>, else null, false or zero. The
/// little of the Java library that building arguments needs behaves as in Java: a java.lang.String made
/// from a string holds it, java.lang.reflect.Array.newInstance makes an array and Array.set fills it;
/// <see cref="ReadString"/> and <see cref="ReadStringArray"/> read them back.</para>
/// <para>Every proxy passed as an argument is kept, so <see cref="PlayCallback"/> can call it the way the
/// Java side would. Not thread-safe: record and read from one thread.</para>
/// </remarks>
public sealed class RecordingJavaRuntime : IJavaRuntime
{
    private readonly List<JavaCall> _calls = new();
    private readonly List<JavaProxy> _proxies = new();
    private readonly Dictionary<(string ClassName, string MemberName), Func<object?[], object?>> _answers = new();
    private int _nextObjectId;

    /// <summary>Every call so far, oldest first.</summary>
    public IReadOnlyList<JavaCall> calls => _calls;

    /// <summary>Every proxy passed as an argument so far, oldest first.</summary>
    public IReadOnlyList<JavaProxy> proxies => _proxies;

    /// <summary>How many references were released.</summary>
    public int releasedCount { get; private set; }

    /// <summary>Answers every later call of <paramref name="memberName"/> on <paramref name="className"/> (a method or static field) with <paramref name="value"/>.</summary>
    public void SetAnswer(string className, string memberName, object? value) => SetAnswer(className, memberName, _ => value);

    /// <summary>Answers every later call of <paramref name="memberName"/> on <paramref name="className"/> with what <paramref name="answer"/> returns for the arguments; an exception it throws passes out of the call.</summary>
    public void SetAnswer(string className, string memberName, Func<object?[], object?> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        _answers[(className, memberName)] = answer;
    }

    /// <summary>Forgets the calls recorded so far (answers and proxies stay).</summary>
    public void ClearCalls() => _calls.Clear();

    /// <summary>Makes a Java object of <paramref name="className"/> without recording a call, for answers such as an activity.</summary>
    public JavaObject MakeObject(string className) => Wrap(new RecordedObject(className, ++_nextObjectId));

    /// <summary>Calls <paramref name="methodName"/> on the newest proxy of <paramref name="javaInterface"/> as Java would, and returns its answer.</summary>
    /// <exception cref="InvalidOperationException">No proxy of that interface was passed to Java.</exception>
    public object? PlayCallback(string javaInterface, string methodName, params object?[] args)
    {
        for (int i = _proxies.Count - 1; i >= 0; i--)
        {
            if (_proxies[i].javaInterface == javaInterface)
                return _proxies[i].Invoke(methodName, args);
        }
        throw new InvalidOperationException($"No proxy of {javaInterface} was passed to Java; pass one in a call before playing {methodName} back.");
    }

    /// <summary>The text of a java.lang.String made through this runtime.</summary>
    public string? ReadString(JavaObject value) => (string?)Recorded(value).Value;

    /// <summary>The texts of a String[] made through this runtime, null where an element was never set.</summary>
    public string?[] ReadStringArray(JavaObject array)
    {
        var elements = (object?[])Recorded(array).Value!;
        var texts = new string?[elements.Length];
        for (int i = 0; i < elements.Length; i++)
            texts[i] = elements[i] is JavaObject element ? ReadString(element) : (string?)elements[i];
        return texts;
    }

    /// <inheritdoc />
    public object FindClass(string className)
    {
        Record(JavaCallKind.FindClass, className, "", Array.Empty<object?>(), typeof(void), null);
        return new RecordedObject("java.lang.Class", ++_nextObjectId) { Value = className };
    }

    /// <inheritdoc />
    public object NewObject(string className, object?[] args)
    {
        Record(JavaCallKind.NewObject, className, "", args, typeof(void), null);
        var made = new RecordedObject(className, ++_nextObjectId);
        if (className == "java.lang.String" && args.Length == 1)
            made.Value = args[0] is JavaObject copied ? ReadString(copied) : (string?)args[0];
        return made;
    }

    /// <inheritdoc />
    public object? CallStatic(string className, string methodName, Type returnType, object?[] args)
    {
        Record(JavaCallKind.CallStatic, className, methodName, args, returnType, null);
        if (className == "java.lang.reflect.Array")
        {
            if (methodName == "newInstance" && args is [JavaClass elementClass, int length])
                return Wrap(new RecordedObject($"[L{elementClass.className};", ++_nextObjectId) { Value = new object?[length] });
            if (methodName == "set" && args is [JavaObject array, int index, var element])
            {
                ((object?[])Recorded(array).Value!)[index] = element;
                return null;
            }
        }
        return Answer(className, methodName, returnType, args);
    }

    /// <inheritdoc />
    public object? Call(JavaObject target, string methodName, Type returnType, object?[] args)
    {
        Record(JavaCallKind.Call, target.className, methodName, args, returnType, target);
        return Answer(target.className, methodName, returnType, args);
    }

    /// <inheritdoc />
    public object? GetStatic(string className, string fieldName, Type fieldType)
    {
        Record(JavaCallKind.GetStatic, className, fieldName, Array.Empty<object?>(), fieldType, null);
        return Answer(className, fieldName, fieldType, Array.Empty<object?>());
    }

    /// <inheritdoc />
    public void Release(object reference) => releasedCount++;

    private void Record(JavaCallKind kind, string className, string memberName, object?[] args, Type resultType, JavaObject? target)
    {
        ArgumentNullException.ThrowIfNull(className);
        ArgumentNullException.ThrowIfNull(args);
        foreach (object? arg in args)
        {
            if (arg is JavaProxy proxy)
                _proxies.Add(proxy);
        }
        // Copy the arguments: callers may reuse their array.
        _calls.Add(new JavaCall(kind, className, memberName, (object?[])args.Clone(), resultType, target));
    }

    private object? Answer(string className, string memberName, Type resultType, object?[] args)
    {
        if (_answers.TryGetValue((className, memberName), out var answer))
            return answer(args);
        return resultType.IsValueType && resultType != typeof(void) ? Activator.CreateInstance(resultType) : null;
    }

    private JavaObject Wrap(RecordedObject made) => new(this, made, made.ClassName);

    private RecordedObject Recorded(JavaObject value) => value.runtime == this && value.reference is RecordedObject recorded
        ? recorded
        : throw new ArgumentException($"{value} was not made by this {nameof(RecordingJavaRuntime)}.", nameof(value));

    /// <summary>A Java object that exists only in the recording: its class, an id for printing, and its contents.</summary>
    private sealed class RecordedObject(string className, int id)
    {
        public string ClassName { get; } = className;

        /// <summary>The text of a String, the elements of an array, or the name of a class.</summary>
        public object? Value { get; set; }

        public override string ToString() => $"#{id}";
    }
}
