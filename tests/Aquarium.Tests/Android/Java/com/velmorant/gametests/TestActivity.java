package com.velmorant.gametests;

/** Stands in for the Android activity: it hands out a vibrator service that records what it was asked. */
public class TestActivity {
    public static final TestVibrator VIBRATOR = new TestVibrator();

    public Object getSystemService(String name) {
        return "vibrator".equals(name) ? VIBRATOR : null;
    }
}
