package com.velmorant.engine;

/** Stands in for the engine's player class: it holds the game's tests' activity. */
public class EnginePlayer {
    public static Object currentActivity = new com.velmorant.gametests.TestActivity();
}
