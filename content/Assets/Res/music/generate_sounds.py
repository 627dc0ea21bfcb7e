#!/usr/bin/env python3
"""Writes the game's sounds as small 8-bit mono WAV files: soft music loops and short effects.

Run from this folder: python3 generate_sounds.py. Every sound is synthesised from sine tones with
simple envelopes, so the output is the same on every run.
"""
import math
import struct
import wave

RATE = 11025


def write(name, samples):
    with wave.open(name, "wb") as out:
        out.setnchannels(1)
        out.setsampwidth(1)
        out.setframerate(RATE)
        out.writeframes(bytes(max(0, min(255, int(128 + 110 * s))) for s in samples))


def tone(freq, seconds, attack=0.01, release=0.1, volume=1.0, glide=0.0):
    n = int(seconds * RATE)
    phase = 0.0
    for i in range(n):
        t = i / RATE
        env = min(1.0, t / attack) if attack > 0 else 1.0
        env *= min(1.0, (seconds - t) / release) if release > 0 else 1.0
        phase += 2 * math.pi * (freq + glide * t / seconds) / RATE
        yield volume * env * (math.sin(phase) + 0.25 * math.sin(2 * phase))


def mix(length, *parts):
    """Adds (start seconds, samples) parts into one track of the given length."""
    track = [0.0] * int(length * RATE)
    for start, samples in parts:
        offset = int(start * RATE)
        for i, s in enumerate(samples):
            if offset + i < len(track):
                track[offset + i] += s
    return track


def music(notes, beat, chord):
    """A gentle loop: a melody of note numbers over a held chord that fades at both ends of each bar."""
    length = len(notes) * beat
    parts = []
    for k, note in enumerate(notes):
        if note is not None:
            parts.append((k * beat, tone(220 * 2 ** (note / 12), beat * 1.6, 0.05, beat, 0.35)))
    for bar in range(int(length // (beat * 4))):
        for note in chord[bar % len(chord)]:
            parts.append((bar * beat * 4, tone(110 * 2 ** (note / 12), beat * 4, 0.4, 0.6, 0.12)))
    return mix(length, *parts)


write("bgm_tank.wav", music([7, None, 12, 10, 7, None, 5, 3, 7, None, 10, 12, 15, None, 12, None], 0.5, [[0, 7, 12], [5, 9, 12], [3, 7, 10], [5, 10, 14]]))
write("bgm_list.wav", music([12, 14, 15, None, 19, 17, 15, None, 14, 12, 10, None, 12, None, None, None], 0.375, [[3, 7, 12], [8, 12, 15], [10, 14, 17], [3, 10, 15]]))
write("bubble.wav", mix(0.25, (0, tone(500, 0.12, 0.005, 0.08, 0.8, glide=700)), (0.1, tone(750, 0.12, 0.005, 0.08, 0.5, glide=600))))
write("click.wav", mix(0.06, (0, tone(1400, 0.05, 0.002, 0.04, 0.7))))
write("swipe.wav", mix(0.3, (0, tone(300, 0.28, 0.03, 0.2, 0.6, glide=900))))
write("chime.wav", mix(0.9, (0, tone(880, 0.8, 0.005, 0.7, 0.5)), (0.12, tone(1320, 0.7, 0.005, 0.6, 0.35))))
