using System.Runtime.InteropServices;
using System.Text;

namespace Aquarium.Engine.Android;

public sealed unsafe partial class JniJavaRuntime
{
    /// <summary>One thread's JNI environment: the calls of the JNI function table this runtime uses.</summary>
    /// <remarks>
    /// The slot numbers are JNI's own, the same in every JVM. An environment belongs to its thread and
    /// must never be used from another.
    /// </remarks>
    private readonly struct Env(IntPtr env)
    {
        private const int FindClassSlot = 6;
        private const int ThrowNewSlot = 14;
        private const int ExceptionOccurredSlot = 15;
        private const int ExceptionClearSlot = 17;
        private const int PushLocalFrameSlot = 19;
        private const int PopLocalFrameSlot = 20;
        private const int NewGlobalRefSlot = 21;
        private const int DeleteGlobalRefSlot = 22;
        private const int DeleteLocalRefSlot = 23;
        private const int IsSameObjectSlot = 24;
        private const int NewLocalRefSlot = 25;
        private const int GetStaticMethodIdSlot = 113;
        private const int CallStaticObjectMethodASlot = 116;
        private const int CallStaticBooleanMethodASlot = 119;
        private const int CallStaticIntMethodASlot = 131;
        private const int CallStaticLongMethodASlot = 134;
        private const int CallStaticFloatMethodASlot = 137;
        private const int CallStaticDoubleMethodASlot = 140;
        private const int NewStringSlot = 163;
        private const int GetStringLengthSlot = 164;
        private const int GetArrayLengthSlot = 171;
        private const int NewObjectArraySlot = 172;
        private const int GetObjectArrayElementSlot = 173;
        private const int SetObjectArrayElementSlot = 174;
        private const int RegisterNativesSlot = 215;
        private const int GetStringRegionSlot = 220;
        private const int ExceptionCheckSlot = 228;

        private IntPtr Slot(int index) => (*(IntPtr**)env)[index];

        public IntPtr FindClass(string slashedName)
        {
            fixed (byte* name = Utf8(slashedName))
                return ((delegate* unmanaged<IntPtr, byte*, IntPtr>)Slot(FindClassSlot))(env, name);
        }

        public void ThrowNew(IntPtr exceptionClass, string message)
        {
            fixed (byte* text = Utf8(message))
                ((delegate* unmanaged<IntPtr, IntPtr, byte*, int>)Slot(ThrowNewSlot))(env, exceptionClass, text);
        }

        public IntPtr ExceptionOccurred() => ((delegate* unmanaged<IntPtr, IntPtr>)Slot(ExceptionOccurredSlot))(env);

        public void ExceptionClear() => ((delegate* unmanaged<IntPtr, void>)Slot(ExceptionClearSlot))(env);

        public bool ExceptionCheck() => ((delegate* unmanaged<IntPtr, byte>)Slot(ExceptionCheckSlot))(env) != 0;

        public void PushLocalFrame(int capacity)
        {
            if (((delegate* unmanaged<IntPtr, int, int>)Slot(PushLocalFrameSlot))(env, capacity) != 0)
                throw new OutOfMemoryException("Java has no room for the local references of a call.");
        }

        public void PopLocalFrame() => ((delegate* unmanaged<IntPtr, IntPtr, IntPtr>)Slot(PopLocalFrameSlot))(env, IntPtr.Zero);

        public IntPtr NewGlobalRef(IntPtr local) => ((delegate* unmanaged<IntPtr, IntPtr, IntPtr>)Slot(NewGlobalRefSlot))(env, local);

        public void DeleteGlobalRef(IntPtr global) => ((delegate* unmanaged<IntPtr, IntPtr, void>)Slot(DeleteGlobalRefSlot))(env, global);

        public void DeleteLocalRef(IntPtr local) => ((delegate* unmanaged<IntPtr, IntPtr, void>)Slot(DeleteLocalRefSlot))(env, local);

        public bool IsSameObject(IntPtr a, IntPtr b) => ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, byte>)Slot(IsSameObjectSlot))(env, a, b) != 0;

        public IntPtr NewLocalRef(IntPtr any) => ((delegate* unmanaged<IntPtr, IntPtr, IntPtr>)Slot(NewLocalRefSlot))(env, any);

        public IntPtr GetStaticMethodId(IntPtr type, string name, string signature)
        {
            fixed (byte* n = Utf8(name))
            fixed (byte* s = Utf8(signature))
                return ((delegate* unmanaged<IntPtr, IntPtr, byte*, byte*, IntPtr>)Slot(GetStaticMethodIdSlot))(env, type, n, s);
        }

        public IntPtr CallStaticObject(IntPtr type, IntPtr method, long* args) =>
            ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, long*, IntPtr>)Slot(CallStaticObjectMethodASlot))(env, type, method, args);

        public bool CallStaticBoolean(IntPtr type, IntPtr method, long* args) =>
            ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, long*, byte>)Slot(CallStaticBooleanMethodASlot))(env, type, method, args) != 0;

        public int CallStaticInt(IntPtr type, IntPtr method, long* args) =>
            ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, long*, int>)Slot(CallStaticIntMethodASlot))(env, type, method, args);

        public long CallStaticLong(IntPtr type, IntPtr method, long* args) =>
            ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, long*, long>)Slot(CallStaticLongMethodASlot))(env, type, method, args);

        public float CallStaticFloat(IntPtr type, IntPtr method, long* args) =>
            ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, long*, float>)Slot(CallStaticFloatMethodASlot))(env, type, method, args);

        public double CallStaticDouble(IntPtr type, IntPtr method, long* args) =>
            ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, long*, double>)Slot(CallStaticDoubleMethodASlot))(env, type, method, args);

        public IntPtr NewString(string value)
        {
            fixed (char* chars = value)
                return ((delegate* unmanaged<IntPtr, char*, int, IntPtr>)Slot(NewStringSlot))(env, chars, value.Length);
        }

        public string ReadString(IntPtr javaString)
        {
            int length = ((delegate* unmanaged<IntPtr, IntPtr, int>)Slot(GetStringLengthSlot))(env, javaString);
            if (length == 0)
                return "";
            return string.Create(length, (env: this, javaString), static (chars, state) =>
            {
                fixed (char* buffer = chars)
                    state.env.GetStringRegion(state.javaString, chars.Length, buffer);
            });
        }

        private void GetStringRegion(IntPtr javaString, int length, char* buffer) =>
            ((delegate* unmanaged<IntPtr, IntPtr, int, int, char*, void>)Slot(GetStringRegionSlot))(env, javaString, 0, length, buffer);

        public int GetArrayLength(IntPtr array) => ((delegate* unmanaged<IntPtr, IntPtr, int>)Slot(GetArrayLengthSlot))(env, array);

        public IntPtr NewObjectArray(int length, IntPtr elementClass) =>
            ((delegate* unmanaged<IntPtr, int, IntPtr, IntPtr, IntPtr>)Slot(NewObjectArraySlot))(env, length, elementClass, IntPtr.Zero);

        public IntPtr GetObjectArrayElement(IntPtr array, int index) =>
            ((delegate* unmanaged<IntPtr, IntPtr, int, IntPtr>)Slot(GetObjectArrayElementSlot))(env, array, index);

        public void SetObjectArrayElement(IntPtr array, int index, IntPtr value) =>
            ((delegate* unmanaged<IntPtr, IntPtr, int, IntPtr, void>)Slot(SetObjectArrayElementSlot))(env, array, index, value);

        /// <summary>A new Java array of a primitive type; <paramref name="slot"/> is the type's New&lt;Type&gt;Array.</summary>
        public IntPtr NewPrimitiveArray(int slot, int length) => ((delegate* unmanaged<IntPtr, int, IntPtr>)Slot(slot))(env, length);

        /// <summary>Copies <paramref name="length"/> elements between a Java primitive array and <paramref name="data"/>;
        /// <paramref name="slot"/> is the type's Get&lt;Type&gt;ArrayRegion or Set&lt;Type&gt;ArrayRegion.</summary>
        public void CopyArrayRegion(int slot, IntPtr array, int length, void* data) =>
            ((delegate* unmanaged<IntPtr, IntPtr, int, int, void*, void>)Slot(slot))(env, array, 0, length, data);

        public void RegisterNative(IntPtr type, string name, string signature, IntPtr function)
        {
            fixed (byte* n = Utf8(name))
            fixed (byte* s = Utf8(signature))
            {
                var method = new NativeMethod { Name = n, Signature = s, Function = function };
                if (((delegate* unmanaged<IntPtr, IntPtr, NativeMethod*, int, int>)Slot(RegisterNativesSlot))(env, type, &method, 1) != 0)
                    throw new InvalidOperationException($"Java refused the native method {name}{signature}.");
            }
        }

        private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text + '\0');

        [StructLayout(LayoutKind.Sequential)]
        private struct NativeMethod
        {
            public byte* Name;
            public byte* Signature;
            public IntPtr Function;
        }
    }
}
