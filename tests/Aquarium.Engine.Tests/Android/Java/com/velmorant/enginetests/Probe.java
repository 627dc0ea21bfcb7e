package com.velmorant.enginetests;

import java.util.Arrays;

/** A Java class for the JNI runtime's tests to call. */
public class Probe {
    public static final String NAME = "probe";

    /** Something a test's .NET proxy implements. */
    public interface Listener {
        String onHeard(String text, int count, boolean loud);
    }

    private final String label;

    public Probe(String label) {
        this.label = label;
    }

    public String label() {
        return label;
    }

    public static int twice(int value) { return 2 * value; }
    public static boolean negate(boolean value) { return !value; }
    public static long plus(long a, long b) { return a + b; }
    public static float third(float value) { return value / 3; }
    public static double half(double value) { return value / 2; }
    public static String nothing() { return null; }

    public static String join(String[] parts) {
        return String.join(",", parts);
    }

    public static String describe(boolean[] z, byte[] b, char[] c, short[] s, int[] i, long[] j, float[] f, double[] d) {
        return Arrays.toString(z) + Arrays.toString(b) + Arrays.toString(c) + Arrays.toString(s)
            + Arrays.toString(i) + Arrays.toString(j) + Arrays.toString(f) + Arrays.toString(d);
    }

    public static long[] doubled(long[] values) {
        long[] result = new long[values.length];
        for (int k = 0; k < values.length; k++) result[k] = 2 * values[k];
        return result;
    }

    public static Object echo(Object value) {
        return value;
    }

    public static void fail(String message) {
        throw new IllegalStateException(message);
    }

    public static String tell(Listener listener, String text) {
        return listener.onHeard(text, text.length(), true);
    }

    public static boolean same(Listener listener, Object other) {
        return listener.equals(other);
    }

    /** Calls the listener from a new Java thread and waits for it. */
    public static String tellFromAnotherThread(Listener listener, String text) throws InterruptedException {
        String[] answer = new String[1];
        Thread thread = new Thread(() -> answer[0] = listener.onHeard(text, 0, false));
        thread.start();
        thread.join();
        return answer[0];
    }
}
