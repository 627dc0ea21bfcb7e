package com.velmorant.engine;

import java.lang.reflect.Constructor;
import java.lang.reflect.Executable;
import java.lang.reflect.InvocationHandler;
import java.lang.reflect.InvocationTargetException;
import java.lang.reflect.Method;
import java.lang.reflect.Modifier;
import java.lang.reflect.Proxy;

/**
 * The Java half of the engine's JNI runtime. .NET calls these static methods through JNI with boxed
 * arguments; members are found here by name and by the argument values, so .NET never builds method
 * signatures. Proxy calls go back to .NET through the native method {@code invoke}, which the runtime
 * registers when it starts.
 */
public final class JavaBridge {
    /** What {@link #kind} answers, so .NET knows how to read a value. */
    static final int NULL = 0, STRING = 1, INTEGER = 2, BOOLEAN = 3, LONG = 4, FLOAT = 5, DOUBLE = 6, OBJECT = 7;
    /** The kinds of primitive arrays, which .NET copies whole: boolean[], byte[], char[], short[], int[], long[], float[], double[]. */
    static final int BOOLEAN_ARRAY = 8, BYTE_ARRAY = 9, CHAR_ARRAY = 10, SHORT_ARRAY = 11, INT_ARRAY = 12, LONG_ARRAY = 13, FLOAT_ARRAY = 14, DOUBLE_ARRAY = 15;

    private JavaBridge() {
    }

    public static Class<?> findClass(String className) throws ClassNotFoundException {
        return Class.forName(className, true, JavaBridge.class.getClassLoader());
    }

    public static Object newObject(String className, Object[] args) throws Throwable {
        Constructor<?> constructor = (Constructor<?>) best(findClass(className).getConstructors(), args);
        if (constructor == null)
            throw new NoSuchMethodException(className + ".<init>" + describeArgs(args));
        try {
            return constructor.newInstance(args);
        } catch (InvocationTargetException e) {
            throw e.getCause();
        }
    }

    public static Object callStatic(String className, String methodName, Object[] args) throws Throwable {
        return invokeMethod(findClass(className), null, methodName, args);
    }

    public static Object call(Object target, String methodName, Object[] args) throws Throwable {
        return invokeMethod(target.getClass(), target, methodName, args);
    }

    public static Object getStatic(String className, String fieldName) throws Throwable {
        return findClass(className).getField(fieldName).get(null);
    }

    public static Object newProxy(String interfaceName, long handle) throws ClassNotFoundException {
        Class<?> type = findClass(interfaceName);
        return Proxy.newProxyInstance(type.getClassLoader(), new Class<?>[] { type }, new Handler(handle));
    }

    public static String className(Object value) {
        return value.getClass().getName();
    }

    public static String describe(Throwable error) {
        return error.toString();
    }

    public static int kind(Object value) {
        if (value == null) return NULL;
        if (value instanceof String) return STRING;
        if (value instanceof Integer) return INTEGER;
        if (value instanceof Boolean) return BOOLEAN;
        if (value instanceof Long) return LONG;
        if (value instanceof Float) return FLOAT;
        if (value instanceof Double) return DOUBLE;
        if (value instanceof boolean[]) return BOOLEAN_ARRAY;
        if (value instanceof byte[]) return BYTE_ARRAY;
        if (value instanceof char[]) return CHAR_ARRAY;
        if (value instanceof short[]) return SHORT_ARRAY;
        if (value instanceof int[]) return INT_ARRAY;
        if (value instanceof long[]) return LONG_ARRAY;
        if (value instanceof float[]) return FLOAT_ARRAY;
        if (value instanceof double[]) return DOUBLE_ARRAY;
        return OBJECT;
    }

    public static int toInt(Object value) { return (Integer) value; }
    public static boolean toBoolean(Object value) { return (Boolean) value; }
    public static long toLong(Object value) { return (Long) value; }
    public static float toFloat(Object value) { return (Float) value; }
    public static double toDouble(Object value) { return (Double) value; }

    public static Object ofInt(int value) { return value; }
    public static Object ofBoolean(boolean value) { return value; }
    public static Object ofLong(long value) { return value; }
    public static Object ofFloat(float value) { return value; }
    public static Object ofDouble(double value) { return value; }

    private static native Object invoke(long handle, String methodName, Object[] args);

    private static Object invokeMethod(Class<?> type, Object target, String methodName, Object[] args) throws Throwable {
        Method method = null;
        for (Method candidate : type.getMethods()) {
            if (candidate.getName().equals(methodName) && Modifier.isStatic(candidate.getModifiers()) == (target == null))
                method = (Method) better(method, candidate, args);
        }
        if (method == null)
            throw new NoSuchMethodException(type.getName() + "." + methodName + describeArgs(args));
        // A public method of a class that is not public (an inner iterator, say) needs this to be called.
        if (!Modifier.isPublic(method.getDeclaringClass().getModifiers()))
            method.setAccessible(true);
        try {
            return method.invoke(target, args);
        } catch (InvocationTargetException e) {
            throw e.getCause();
        }
    }

    private static Executable best(Executable[] candidates, Object[] args) {
        Executable chosen = null;
        for (Executable candidate : candidates)
            chosen = better(chosen, candidate, args);
        return chosen;
    }

    /** The candidate that takes the arguments, preferring the one whose parameter types match them most exactly. */
    private static Executable better(Executable chosen, Executable candidate, Object[] args) {
        int score = score(candidate.getParameterTypes(), args);
        if (score < 0) return chosen;
        return chosen == null || score > score(chosen.getParameterTypes(), args) ? candidate : chosen;
    }

    /** -1 when the arguments do not fit the parameters; otherwise how many fit exactly. */
    private static int score(Class<?>[] parameters, Object[] args) {
        if (parameters.length != args.length) return -1;
        int exact = 0;
        for (int i = 0; i < parameters.length; i++) {
            Class<?> parameter = wrap(parameters[i]);
            if (args[i] == null) {
                if (parameters[i].isPrimitive()) return -1;
            } else if (!parameter.isInstance(args[i])) {
                return -1;
            } else if (parameter == args[i].getClass()) {
                exact++;
            }
        }
        return exact;
    }

    private static Class<?> wrap(Class<?> type) {
        if (!type.isPrimitive()) return type;
        if (type == int.class) return Integer.class;
        if (type == boolean.class) return Boolean.class;
        if (type == long.class) return Long.class;
        if (type == float.class) return Float.class;
        if (type == double.class) return Double.class;
        if (type == short.class) return Short.class;
        if (type == byte.class) return Byte.class;
        if (type == char.class) return Character.class;
        return Void.class;
    }

    private static String describeArgs(Object[] args) {
        StringBuilder text = new StringBuilder("(");
        for (int i = 0; i < args.length; i++) {
            if (i > 0) text.append(", ");
            text.append(args[i] == null ? "null" : args[i].getClass().getName());
        }
        return text.append(')').toString();
    }

    /** Sends every call of a proxy to the .NET proxy behind the handle. */
    private static final class Handler implements InvocationHandler {
        private final long handle;

        Handler(long handle) {
            this.handle = handle;
        }

        @Override
        public Object invoke(Object proxy, Method method, Object[] args) {
            return JavaBridge.invoke(handle, method.getName(), args == null ? new Object[0] : args);
        }
    }
}
