package com.velmorant.engine;

/** Stands in for the engine's player class: it only holds the activity. */
public class EnginePlayer {
    public static Object currentActivity = new Object();
}
