package com.velmorant.gametests;

import java.util.ArrayList;
import java.util.Arrays;
import java.util.List;

/** The calls of Android's Vibrator that the game makes, recorded as text. */
public class TestVibrator {
    private final List<String> calls = new ArrayList<>();

    public void vibrate(long milliseconds) { calls.add("vibrate " + milliseconds); }
    public void vibrate(long[] pattern, int repeat) { calls.add("vibrate " + Arrays.toString(pattern) + " repeat " + repeat); }
    public void cancel() { calls.add("cancel"); }

    /** The calls so far, one per line, and forgets them. */
    public String takeCalls() {
        String text = String.join("\n", calls);
        calls.clear();
        return text;
    }
}
