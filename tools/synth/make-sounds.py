#!/usr/bin/env python3
"""Synthesises the game's sound effects and its cafe music.

Writes assets/Sounds/*.wav (one per sound request), assets/Music/cafe_theme.wav
(a seamless loop) and assets/Sounds/sounds.json (request -> file and mixer group).
Standard library only; every random source is seeded, so two runs give the same bytes.

    python3 tools/synth/make-sounds.py            # everything
    python3 tools/synth/make-sounds.py --effects  # effects and sounds.json only
"""

import json
import math
import os
import random
import struct
import sys
import wave
import zlib

SR = 22050
TAU = 2.0 * math.pi
NYQ = SR * 0.45

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
SOUNDS_DIR = os.path.join(ROOT, "assets", "Sounds")
MUSIC_DIR = os.path.join(ROOT, "assets", "Music")


# ---------------------------------------------------------------- building blocks

def ns(sec):
    return int(round(sec * SR))


def buf(sec):
    return [0.0] * ns(sec)


def mix(dst, src, at=0.0, gain=1.0):
    """Adds src into dst starting at `at` seconds; grows dst when needed."""
    o = ns(at)
    need = o + len(src)
    if need > len(dst):
        dst.extend([0.0] * (need - len(dst)))
    for i, v in enumerate(src):
        dst[o + i] += v * gain
    return dst


def damped(f, dur, tau, amp=1.0, attack=0.001, phase=0.0):
    """A decaying sine: one mode of a struck object."""
    if f >= NYQ:
        return [0.0] * ns(dur)
    out = []
    w = TAU * f / SR
    a_n = max(1, ns(attack))
    for i in range(ns(dur)):
        t = i / SR
        e = math.exp(-t / tau)
        if i < a_n:
            e *= i / a_n
        out.append(amp * e * math.sin(w * i + phase))
    return out


def modal(f, ratios, dur, taus, amps, attack=0.001):
    """A struck body as a sum of damped modes at f * ratio."""
    out = [0.0] * ns(dur)
    for r, tau, a in zip(ratios, taus, amps):
        mix(out, damped(f * r, dur, tau, a, attack))
    return out


def wood(f, dur=0.12, damp=1.0):
    return modal(f, [1.0, 2.57, 4.21, 6.1], dur,
                 [0.035 * damp, 0.018 * damp, 0.01 * damp, 0.006 * damp], [1.0, 0.45, 0.22, 0.1])


def metal(f, dur=0.5, ring=1.0):
    return modal(f, [1.0, 1.47, 2.09, 2.56, 3.9], dur,
                 [0.18 * ring, 0.12 * ring, 0.09 * ring, 0.06 * ring, 0.03 * ring],
                 [1.0, 0.6, 0.45, 0.3, 0.15])


def coin(f, dur=0.5, ring=1.0):
    return modal(f, [1.0, 1.72, 2.33, 2.98, 3.76], dur,
                 [0.25 * ring, 0.2 * ring, 0.14 * ring, 0.1 * ring, 0.07 * ring],
                 [0.8, 1.0, 0.6, 0.4, 0.25])


def bell(f, dur=1.5, ring=1.0, attack=0.002):
    return modal(f, [1.0, 2.0, 2.76, 4.07, 5.43], dur,
                 [0.9 * ring, 0.55 * ring, 0.35 * ring, 0.2 * ring, 0.12 * ring],
                 [1.0, 0.5, 0.45, 0.25, 0.15], attack)


def chime(f, dur=1.0, ring=1.0):
    return modal(f, [1.0, 2.32, 4.25, 6.63], dur,
                 [0.6 * ring, 0.3 * ring, 0.15 * ring, 0.08 * ring], [1.0, 0.35, 0.15, 0.06], 0.002)


def sweep(f0, f1, dur, amp_env, harmonics=((1, 1.0),)):
    """A tone gliding exponentially from f0 to f1; amp_env(t, d) gives its level."""
    out = []
    n = ns(dur)
    ph = 0.0
    for i in range(n):
        t = i / SR
        f = f0 * (f1 / f0) ** (i / max(1, n - 1))
        ph += TAU * f / SR
        s = 0.0
        for h, a in harmonics:
            if f * h < NYQ:
                s += a * math.sin(h * ph)
        out.append(s * amp_env(t, dur))
    return out


def noise(rng, dur):
    return [rng.uniform(-1.0, 1.0) for _ in range(ns(dur))]


def lowpass(x, fc):
    a = 1.0 - math.exp(-TAU * fc / SR)
    y, s = [], 0.0
    for v in x:
        s += a * (v - s)
        y.append(s)
    return y


def highpass(x, fc):
    lp = lowpass(x, fc)
    return [a - b for a, b in zip(x, lp)]


def bandpass(x, fc, q=2.0):
    """Constant-peak band-pass biquad; fc may be a number or a function of the sample index."""
    y = []
    x1 = x2 = y1 = y2 = 0.0
    fixed = not callable(fc)
    coeffs = None
    for i, v in enumerate(x):
        if coeffs is None or not fixed:
            f = fc if fixed else fc(i)
            f = min(max(f, 20.0), NYQ)
            w = TAU * f / SR
            alpha = math.sin(w) / (2.0 * q)
            a0 = 1.0 + alpha
            coeffs = (alpha / a0, -alpha / a0, -2.0 * math.cos(w) / a0, (1.0 - alpha) / a0)
        b0, b2, a1, a2 = coeffs
        o = b0 * v + b2 * x2 - a1 * y1 - a2 * y2
        x2, x1 = x1, v
        y2, y1 = y1, o
        y.append(o)
    return y


def shape(x, env):
    """Multiplies x by env(t, d)."""
    d = len(x) / SR
    return [v * env(i / SR, d) for i, v in enumerate(x)]


def smooth_random(rng, dur, rate, lo=0.0, hi=1.0):
    """A slowly wandering value: random points `rate` per second joined by cosine steps."""
    n = ns(dur)
    pts = [rng.uniform(lo, hi) for _ in range(int(dur * rate) + 3)]
    out = []
    for i in range(n):
        p = i / SR * rate
        k = int(p)
        fr = p - k
        c = (1 - math.cos(math.pi * fr)) / 2
        out.append(pts[k] * (1 - c) + pts[k + 1] * c)
    return out


def adsr(a, d_tau, r):
    """Attack, exponential decay, release over the last r seconds."""
    def env(t, dur):
        e = math.exp(-t / d_tau) if d_tau > 0 else 1.0
        if t < a:
            e *= t / a
        if t > dur - r:
            e *= max(0.0, (dur - t) / r)
        return e
    return env


def swell(a, r):
    """Rise over a seconds, hold, fall over the last r seconds (sine shaped)."""
    def env(t, dur):
        e = 1.0
        if t < a:
            e = math.sin(0.5 * math.pi * t / a)
        if t > dur - r:
            e *= math.sin(0.5 * math.pi * max(0.0, (dur - t) / r))
        return e
    return env


def click(rng, fc=3000.0, dur=0.012, q=1.5):
    x = noise(rng, dur)
    x = bandpass(x, fc, q)
    return shape(x, lambda t, d: math.exp(-t / 0.002))


def friction(rng, dur, fc, q=1.2, grain=40.0, depth=0.6):
    """Something sliding: band-passed noise whose level wanders with the surface."""
    x = bandpass(noise(rng, dur), fc, q)
    x = lowpass(x, fc * 2.0)
    m = smooth_random(rng, dur, grain, 1.0 - depth, 1.0)
    return [a * b for a, b in zip(x, m)]


def creak(rng, dur, f0, f1, body=(650.0, 1400.0), jitter=0.25):
    """Stick-slip friction: an irregular pulse train whose rate follows f0 -> f1, through a wooden body."""
    n = ns(dur)
    x = [0.0] * n
    t = 0.0
    while True:
        i = int(t * SR)
        if i >= n:
            break
        p = t / dur
        f = f0 * (f1 / f0) ** p
        x[i] += rng.uniform(0.6, 1.0)
        t += (1.0 / f) * (1.0 + rng.uniform(-jitter, jitter))
    y = [0.0] * n
    for fc in body:
        mix(y, bandpass(x, fc, 6.0))
    lvl = smooth_random(rng, dur, 9.0, 0.4, 1.0)
    return [a * b for a, b in zip(y, lvl)]


def bubble(f0, dur=0.08, rise=1.8, amp=1.0):
    """One bubble: a sine that rises in pitch as it decays."""
    return sweep(f0, f0 * rise, dur, lambda t, d: amp * math.exp(-t / (d * 0.35)) * min(1.0, t / 0.002))


def motor(rng, dur, f0, f1, fc=900.0):
    """A small electric motor: a buzzy tone gliding f0 -> f1 with a little noise."""
    tone = sweep(f0, f1, dur, swell(0.08, 0.12), ((1, 1.0), (2, 0.5), (3, 0.33), (4, 0.25), (5, 0.2), (6, 0.15)))
    tone = lowpass(tone, fc)
    hiss = lowpass(noise(rng, dur), 1500.0)
    return [a + 0.25 * b for a, b in zip(tone, shape(hiss, swell(0.08, 0.12)))]


def sizzle(rng, dur, density=250.0):
    x = highpass(noise(rng, dur), 3000.0)
    lvl = smooth_random(rng, dur, 14.0, 0.25, 0.7)
    out = [a * b * 0.5 for a, b in zip(x, lvl)]
    t = 0.0
    while t < dur - 0.01:
        mix(out, click(rng, rng.uniform(2500.0, 7000.0), 0.006), t, rng.uniform(0.3, 1.2))
        t += rng.expovariate(density)
    return out


def sparkle(rng, dur, notes, step, start=0.0, ring=0.6):
    out = [0.0] * ns(dur)
    for k, f in enumerate(notes):
        mix(out, chime(f, dur - start - k * step, ring), start + k * step, 1.0 - 0.08 * k)
    return out


def midi(m):
    return 440.0 * 2.0 ** ((m - 69) / 12.0)


# ---------------------------------------------------------------- the sounds
# Each function gets its own seeded random source and returns float samples.

def s_tap(rng):
    out = sweep(900.0, 520.0, 0.09, adsr(0.002, 0.022, 0.01), ((1, 1.0), (2, 0.15)))
    return mix(out, wood(1250.0, 0.08), 0.0, 0.35)


def s_system_button_tap(rng):
    out = sweep(1500.0, 1100.0, 0.07, adsr(0.002, 0.014, 0.01))
    return mix(out, click(rng, 4000.0), 0.0, 0.25)


def s_get_item(rng):
    notes = [midi(m) for m in (84, 88, 91, 96)]
    out = sparkle(rng, 1.0, notes, 0.07)
    shimmer = shape(bandpass(noise(rng, 0.7), 7000.0, 1.0), swell(0.05, 0.55))
    return mix(out, shimmer, 0.05, 0.08)


def s_button_tap(rng):
    out = wood(820.0, 0.1)
    return mix(out, click(rng, 2500.0), 0.0, 0.3)


def s_unlock_key(rng):
    out = mix(metal(2100.0, 0.15, 0.2), click(rng, 3500.0), 0.0, 0.6)
    mix(out, metal(1500.0, 0.2, 0.25), 0.09, 1.0)
    mix(out, chime(midi(88), 0.7, 0.8), 0.16, 0.7)
    return mix(out, chime(midi(95), 0.6, 0.7), 0.24, 0.55)


def s_lock_key(rng):
    out = []
    t = 0.0
    for k in range(6):
        f = rng.uniform(900.0, 1300.0)
        mix(out, metal(f, 0.08, 0.12), t, 0.9 - 0.1 * k)
        mix(out, click(rng, 2200.0, 0.01), t, 0.4)
        t += rng.uniform(0.045, 0.065)
    return mix(out, wood(180.0, 0.15, 2.0), 0.0, 0.6)


def s_book_turn_page(rng):
    d = 0.45
    x = bandpass(noise(rng, d), lambda i: 1800.0 + 2500.0 * math.sin(math.pi * i / ns(d)), 0.8)
    out = shape(x, swell(0.12, 0.2))
    return mix(out, shape(highpass(noise(rng, 0.05), 3000.0), adsr(0.001, 0.01, 0.01)), 0.36, 0.5)


def s_open_memo(rng):
    d = 0.32
    x = bandpass(noise(rng, d), lambda i: 3200.0 - 1600.0 * i / ns(d), 0.9)
    out = shape(x, swell(0.04, 0.22))
    for k in range(4):
        mix(out, click(rng, rng.uniform(3000.0, 6000.0), 0.008), 0.03 + 0.05 * k, 0.3)
    return out


def s_open_shikake(rng):
    out = mix(wood(600.0, 0.1), click(rng, 2800.0), 0.0, 0.4)
    mix(out, shape(friction(rng, 0.35, 900.0), swell(0.05, 0.1)), 0.06, 0.35)
    mix(out, wood(420.0, 0.12), 0.4, 0.8)
    return mix(out, chime(midi(86), 0.6, 0.6), 0.45, 0.35)


def s_open_door(rng):
    out = shape(creak(rng, 1.1, 55.0, 22.0), swell(0.1, 0.3))
    mix(out, shape(lowpass(noise(rng, 0.25), 300.0), adsr(0.002, 0.06, 0.05)), 0.0, 0.8)
    return mix(out, wood(150.0, 0.25, 3.0), 0.0, 0.5)


def s_open_hikidashi(rng):
    out = shape(friction(rng, 0.5, 700.0, 1.0, 60.0), swell(0.05, 0.08))
    mix(out, wood(260.0, 0.2, 2.5), 0.47, 0.9)
    return mix(out, click(rng, 1500.0), 0.47, 0.3)


def s_open_hirakido(rng):
    out = shape(creak(rng, 0.7, 70.0, 35.0, (800.0, 1700.0)), swell(0.06, 0.2))
    return mix(out, wood(320.0, 0.12), 0.0, 0.6)


def s_open_box(rng):
    out = mix(wood(480.0, 0.12), click(rng, 2000.0), 0.0, 0.3)
    mix(out, shape(creak(rng, 0.35, 90.0, 60.0, (900.0, 2000.0)), swell(0.04, 0.12)), 0.06, 0.5)
    return mix(out, wood(300.0, 0.15, 1.5), 0.42, 0.5)


def s_open_shoji(rng):
    out = shape(friction(rng, 0.6, 1100.0, 0.8, 25.0, 0.3), swell(0.1, 0.1))
    return mix(out, wood(230.0, 0.2, 2.0), 0.58, 0.7)


def s_set_parts(rng):
    out = mix(wood(700.0, 0.08), click(rng, 3000.0), 0.0, 0.5)
    mix(out, metal(1700.0, 0.15, 0.3), 0.08, 0.6)
    return mix(out, click(rng, 3500.0), 0.08, 0.5)


def s_switch(rng):
    out = mix(click(rng, 3500.0, 0.01, 2.0), wood(1800.0, 0.05, 0.5), 0.0, 0.6)
    mix(out, click(rng, 2500.0, 0.01, 2.0), 0.035, 0.8)
    return mix(out, wood(1300.0, 0.06, 0.5), 0.035, 0.5)


def s_set_item(rng):
    out = wood(210.0, 0.22, 2.0)
    mix(out, wood(520.0, 0.12), 0.0, 0.35)
    return mix(out, shape(lowpass(noise(rng, 0.05), 800.0), adsr(0.001, 0.01, 0.01)), 0.0, 0.5)


def s_topping(rng):
    out = sweep(260.0, 620.0, 0.16, adsr(0.005, 0.05, 0.03), ((1, 1.0), (2, 0.2)))
    mix(out, shape(lowpass(noise(rng, 0.2), 1200.0), adsr(0.01, 0.05, 0.05)), 0.0, 0.5)
    return mix(out, chime(midi(91), 0.4, 0.3), 0.08, 0.25)


def s_miss_waffle(rng):
    env = adsr(0.01, 0.35, 0.08)
    h = ((1, 1.0), (2, 0.35), (3, 0.12))
    out = sweep(midi(64), midi(63), 0.26, env, h)
    return mix(out, sweep(midi(60), midi(58.5), 0.42, env, h), 0.22)


def s_iruka_bubble(rng):
    out = []
    t = 0.0
    while t < 0.8:
        mix(out, bubble(rng.uniform(500.0, 1400.0), rng.uniform(0.05, 0.1), rng.uniform(1.4, 2.2)),
            t, rng.uniform(0.4, 1.0))
        t += rng.uniform(0.03, 0.1)
    return mix(out, shape(lowpass(noise(rng, 0.9), 500.0), swell(0.1, 0.5)), 0.0, 0.2)


def s_moppu_fuku(rng):
    out = []
    for k in range(2):
        d = 0.42
        x = bandpass(noise(rng, d), lambda i: 900.0 + 700.0 * math.sin(math.pi * i / ns(d)), 0.7)
        mix(out, shape(x, swell(0.12, 0.2)), 0.48 * k, 1.0 - 0.2 * k)
    return out


def s_konro(rng):
    out = click(rng, 3000.0, 0.012, 3.0)
    mix(out, click(rng, 3300.0, 0.012, 3.0), 0.08)
    whoosh = bandpass(noise(rng, 1.4), lambda i: 300.0 + 500.0 * min(1.0, i / ns(0.3)), 0.7)
    mix(out, shape(whoosh, swell(0.2, 0.5)), 0.12, 0.8)
    roar = lowpass(noise(rng, 1.2), 250.0)
    return mix(out, shape(roar, swell(0.3, 0.4)), 0.25, 1.5)


def s_waffle_yakiagaru(rng):
    out = shape(sizzle(rng, 1.0), swell(0.05, 0.4))
    return mix(out, bell(midi(84), 1.2, 0.7), 0.35, 0.7)


def s_sosogu_tansansui(rng):
    d = 1.6
    pour = bandpass(noise(rng, d), lambda i: 600.0 + 250.0 * math.sin(i / SR * 23.0), 1.5)
    out = shape(pour, swell(0.1, 0.35))
    t = 0.05
    while t < d - 0.2:
        mix(out, bubble(rng.uniform(600.0, 1600.0), 0.05, 1.6, 0.5), t, rng.uniform(0.2, 0.6))
        t += rng.uniform(0.02, 0.08)
    fizz = shape(sizzle(rng, d - 0.2, 600.0), swell(0.4, 0.4))
    return mix(out, fizz, 0.2, 0.2)


def s_kakimazeru(rng):
    out = shape(bandpass(noise(rng, 1.1), lambda i: 700.0 + 300.0 * math.sin(i / SR * 14.0), 1.2), swell(0.1, 0.3))
    for k, t in enumerate((0.05, 0.3, 0.55, 0.8)):
        mix(out, chime(rng.uniform(2600.0, 3000.0), 0.3, 0.35), t, 0.5 - 0.05 * k)
    return out


def s_card_reader(rng):
    swipe = bandpass(noise(rng, 0.28), lambda i: 2000.0 + 3000.0 * i / ns(0.28), 1.0)
    out = shape(swipe, swell(0.04, 0.08))
    beep = sweep(1760.0, 1760.0, 0.12, swell(0.005, 0.02), ((1, 1.0), (3, 0.1)))
    mix(out, beep, 0.35, 0.4)
    return mix(out, sweep(2349.0, 2349.0, 0.16, swell(0.005, 0.06), ((1, 1.0), (3, 0.1))), 0.49, 0.4)


def s_open_kitchen_door(rng):
    out = shape(creak(rng, 0.6, 90.0, 45.0, (700.0, 1500.0)), swell(0.05, 0.2))
    mix(out, wood(170.0, 0.3, 3.0), 0.55, 0.9)
    return mix(out, wood(190.0, 0.25, 2.0), 0.78, 0.4)


def s_robo_ido(rng):
    out = motor(rng, 1.2, 180.0, 230.0, 1200.0)
    out = [v * 0.35 for v in out]
    for t in (0.1, 0.45, 0.8):
        mix(out, metal(rng.uniform(600.0, 700.0), 0.2, 0.3), t, 0.6)
        mix(out, wood(120.0, 0.15, 2.0), t, 0.7)
    return out


def s_sennuki(rng):
    out = mix(metal(2500.0, 0.1, 0.2), click(rng, 3000.0), 0.0, 0.6)
    pop = sweep(400.0, 900.0, 0.05, adsr(0.001, 0.015, 0.01))
    mix(out, pop, 0.12, 0.8)
    hiss = shape(highpass(noise(rng, 0.6), 2500.0), adsr(0.005, 0.2, 0.1))
    return mix(out, hiss, 0.13, 0.4)


def s_open_kaityu_tokei(rng):
    out = mix(metal(3200.0, 0.12, 0.25), click(rng, 5000.0), 0.0, 0.7)
    mix(out, metal(2600.0, 0.15, 0.25), 0.06, 0.6)
    return mix(out, chime(midi(93), 0.45, 0.5), 0.1, 0.35)


def s_stop_kaityu_tokei_hari(rng):
    out = mix(click(rng, 5000.0, 0.008, 2.5), metal(4100.0, 0.1, 0.12), 0.0, 0.7)
    return mix(out, click(rng, 4200.0, 0.008, 2.5), 0.05, 0.4)


def s_oku_waffle(rng):
    out = modal(1100.0, [1.0, 1.9, 2.8], 0.35, [0.12, 0.08, 0.05], [0.5, 0.35, 0.2])
    mix(out, wood(220.0, 0.2, 2.0), 0.0, 0.8)
    return mix(out, shape(lowpass(noise(rng, 0.05), 900.0), adsr(0.001, 0.01, 0.01)), 0.0, 0.4)


def s_tako_detekuru(rng):
    out = []
    for k, f in enumerate((300.0, 380.0, 470.0)):
        mix(out, sweep(f, f * 1.9, 0.2, adsr(0.005, 0.08, 0.05), ((1, 1.0), (2, 0.2))), 0.16 * k, 0.7)
        mix(out, bubble(f * 2.0, 0.07, 1.8, 0.4), 0.16 * k + 0.1)
    return out


def s_mawasu_tsumami_switch(rng):
    out = []
    for k in range(6):
        mix(out, click(rng, 3000.0 + 200.0 * k, 0.01, 2.0), 0.07 * k, 0.6)
        mix(out, wood(1600.0, 0.04, 0.4), 0.07 * k, 0.4)
    return mix(out, wood(1100.0, 0.08), 0.42, 0.8)


def s_slide_entrance_table(rng):
    out = shape(friction(rng, 1.2, 380.0, 1.0, 30.0, 0.7), swell(0.15, 0.15))
    mix(out, shape(creak(rng, 1.2, 30.0, 38.0, (400.0, 900.0), 0.4), swell(0.2, 0.2)), 0.0, 0.3)
    return mix(out, wood(110.0, 0.3, 4.0), 1.18, 1.0)


def s_detekuru_slot(rng):
    out = motor(rng, 1.3, 70.0, 120.0, 700.0)
    mix(out, metal(420.0, 0.4, 0.6), 1.28, 0.7)
    mix(out, wood(90.0, 0.3, 4.0), 1.28, 0.9)
    return mix(out, chime(midi(84), 0.35, 0.4), 1.33, 0.3)


def s_sagaru_counter_gate(rng):
    out = motor(rng, 1.1, 110.0, 70.0, 650.0)
    mix(out, wood(95.0, 0.3, 4.0), 1.08, 1.0)
    return mix(out, metal(350.0, 0.3, 0.4), 1.08, 0.4)


def s_close_floor_gate(rng):
    out = shape(friction(rng, 0.9, 500.0, 1.0, 40.0, 0.5), swell(0.1, 0.05))
    mix(out, metal(260.0, 0.3, 0.8), 0.88, 1.0)
    return mix(out, wood(80.0, 0.3, 4.0), 0.88, 0.9)


def s_bell(rng):
    out = bell(midi(86), 1.8, 1.2)
    return mix(out, click(rng, 5000.0, 0.006), 0.0, 0.3)


def s_insert_coin(rng):
    out = coin(2400.0, 0.3, 0.5)
    t = 0.12
    for k in range(5):
        mix(out, coin(rng.uniform(2000.0, 2600.0), 0.12, 0.15), t, 0.4 - 0.05 * k)
        t += 0.05 - 0.006 * k
    return mix(out, metal(700.0, 0.3, 0.5), t + 0.02, 0.6)


def s_deru_coin(rng):
    out = []
    t = 0.0
    for k in range(14):
        mix(out, coin(rng.uniform(2000.0, 3000.0), 0.35, 0.5), t, rng.uniform(0.4, 0.9))
        t += rng.uniform(0.03, 0.09)
    return mix(out, metal(500.0, 0.4, 0.6), 0.0, 0.5)


def s_open_metal_box(rng):
    out = mix(metal(900.0, 0.3, 0.5), click(rng, 2500.0), 0.0, 0.6)
    mix(out, shape(creak(rng, 0.4, 120.0, 80.0, (1200.0, 2600.0)), swell(0.05, 0.15)), 0.08, 0.45)
    return mix(out, metal(520.0, 0.3, 0.7), 0.48, 0.8)


def s_slide_saigo_shikake(rng):
    out = shape(friction(rng, 1.0, 600.0, 1.0, 30.0, 0.4), swell(0.1, 0.1))
    mix(out, wood(140.0, 0.25, 3.0), 0.98, 0.9)
    notes = [midi(m) for m in (77, 81, 84, 89)]
    return mix(out, sparkle(rng, 0.9, notes, 0.08, 0.0, 0.8), 1.0, 0.7)


def s_coin_box(rng):
    out = coin(1800.0, 0.35, 0.5)
    mix(out, wood(300.0, 0.15, 1.5), 0.0, 0.6)
    return mix(out, coin(1650.0, 0.2, 0.3), 0.09, 0.35)


def s_open_reizoko(rng):
    pop = shape(lowpass(noise(rng, 0.08), 600.0), adsr(0.002, 0.02, 0.02))
    out = mix(pop, sweep(120.0, 60.0, 0.1, adsr(0.002, 0.03, 0.02)), 0.0, 0.8)
    hum = sweep(100.0, 100.0, 0.7, swell(0.2, 0.3), ((1, 1.0), (2, 0.4), (3, 0.2)))
    mix(out, lowpass(hum, 400.0), 0.08, 0.4)
    return mix(out, shape(lowpass(noise(rng, 0.6), 900.0), swell(0.1, 0.4)), 0.06, 0.3)


def s_slot_lever(rng):
    out = []
    for k in range(5):
        mix(out, click(rng, 2500.0, 0.01, 2.0), 0.05 * k, 0.5)
        mix(out, metal(900.0 + 50.0 * k, 0.06, 0.1), 0.05 * k, 0.4)
    mix(out, metal(380.0, 0.3, 0.6), 0.28, 0.9)
    return mix(out, wood(100.0, 0.25, 3.0), 0.28, 0.8)


def s_stop_slot_reel(rng):
    out = mix(wood(520.0, 0.12, 1.2), click(rng, 2800.0), 0.0, 0.5)
    return mix(out, metal(1300.0, 0.12, 0.2), 0.0, 0.4)


def s_drop_key(rng):
    out = []
    t = 0.0
    for k in range(4):
        mix(out, metal(rng.uniform(2400.0, 3400.0), 0.3, 0.6), t, 0.9 - 0.18 * k)
        t += 0.07 + 0.04 * k
    return mix(out, metal(620.0, 0.4, 0.6), 0.0, 0.5)


def s_get_slot_coin(rng):
    out = coin(2600.0, 0.45, 0.7)
    notes = [midi(m) for m in (88, 93)]
    return mix(out, sparkle(rng, 0.5, notes, 0.06, 0.0, 0.5), 0.05, 0.5)


# Sounds played by components on audio sources of their own (not requests).

def s_slot_reel_spin(rng):
    d = 5.2
    out = shape(motor(rng, d, 60.0, 60.0, 500.0), swell(0.2, 0.4))
    out = [v * 0.3 for v in out]
    t = 0.0
    while t < d - 0.3:
        # the clatter thickens as reels 2 and 3 join, thins as they settle
        rate = 12.0 if t < 0.8 else (20.0 if t < 1.6 else (28.0 if t < 2.6 else max(10.0, 28.0 - (t - 2.6) * 7.0)))
        mix(out, click(rng, rng.uniform(1800.0, 2600.0), 0.01, 2.0), t, 0.35)
        t += 1.0 / rate
    return out


def s_crank_turn(rng):
    out = []
    for k in range(8):
        mix(out, click(rng, 2200.0, 0.01, 2.0), 0.07 * k, 0.5)
        mix(out, wood(700.0, 0.05, 0.6), 0.07 * k, 0.4)
    return mix(out, shape(friction(rng, 0.6, 500.0, 1.0), swell(0.05, 0.1)), 0.0, 0.25)


# request, clip field, file stem, synth, peak level (relative loudness between effects)
EFFECTS = [
    ("PlayTapSound", "m_TapSound", s_tap, 0.7),
    ("PlaySystemButtonTapSound", "m_TapSystemButtonSound", s_system_button_tap, 0.6),
    ("PlayGetItemSound", "m_GetItemSound", s_get_item, 0.8),
    ("PlayButtonTapSound", "m_ButtonTapSound", s_button_tap, 0.7),
    ("PlayUnlockKeySound", "m_UnlockKeySound", s_unlock_key, 0.85),
    ("PlayLockKeySound", "m_LockKeySound", s_lock_key, 0.8),
    ("PlayBookTurnPageSound", "m_BookTurnPageSound", s_book_turn_page, 0.7),
    ("PlayOpenMemoSound", "m_OpenMemoSound", s_open_memo, 0.65),
    ("PlayOpenShikakeSound", "m_OpenShikakeSound", s_open_shikake, 0.85),
    ("PlayOpenDoorSound", "m_OpenDoorSound", s_open_door, 0.85),
    ("PlayOpenHikidashiSound", "m_OpenHikidashiSound", s_open_hikidashi, 0.85),
    ("PlayOpenHirakidoSound", "m_OpenHirakidoSound", s_open_hirakido, 0.85),
    ("PlayOpenBoxSound", "m_OpenBoxSound", s_open_box, 0.85),
    ("PlayOpenShojiSound", "m_OpenShojiSound", s_open_shoji, 0.85),
    ("PlaySetPartsSound", "m_SetPartsSound", s_set_parts, 0.85),
    ("PlaySwitchSound", "m_SwitchSound", s_switch, 0.8),
    ("PlaySetItemSound", "m_SetItemSound", s_set_item, 0.85),
    ("PlayToppingSound", "m_ToppingSound", s_topping, 0.8),
    ("PlayMissWaffleSound", "m_MissWaffleSound", s_miss_waffle, 0.75),
    ("PlayIrukaBubbleSound", "m_IrukaBubbleSound", s_iruka_bubble, 0.8),
    ("PlayMoppuFukuSound", "m_MoppuFukuSound", s_moppu_fuku, 0.75),
    ("PlayKonroSound", "m_KonroSound", s_konro, 0.85),
    ("PlayWaffleYakiagaruSound", "m_WaffleYakiagaruSound", s_waffle_yakiagaru, 0.85),
    ("PlaySosoguTansansuiSound", "m_SosoguTansansuiSound", s_sosogu_tansansui, 0.8),
    ("PlayKakimazeruSound", "m_KakimazeruSound", s_kakimazeru, 0.75),
    ("PlayCardReaderSound", "m_CardReaderSound", s_card_reader, 0.8),
    ("PlayOpenKitchenDoorSound", "m_OpenKitchenDoorSound", s_open_kitchen_door, 0.85),
    ("PlayRoboIdoSound", "m_RoboIdoSound", s_robo_ido, 0.8),
    ("PlaySennukiSound", "m_SennukiSound", s_sennuki, 0.85),
    ("PlayOpenKaityuTokeiSound", "m_OpenKaityuTokeiSound", s_open_kaityu_tokei, 0.8),
    ("PlayStopKaityuTokeiHariSound", "m_StopKaityuTokeiHariSound", s_stop_kaityu_tokei_hari, 0.7),
    ("PlayOkuWaffleSound", "m_OkuWaffleSound", s_oku_waffle, 0.85),
    ("PlayTakoDetekuruSound", "m_TakoDetekuruSound", s_tako_detekuru, 0.8),
    ("PlayMawasuTsumamiSwitchSound", "m_MawasuTsumamiSwitchSound", s_mawasu_tsumami_switch, 0.8),
    ("PlaySlideEntranceTableSound", "m_SlideEntranceTableSound", s_slide_entrance_table, 0.9),
    ("PlayDetekuruSlotSound", "m_DetekuruSlotSound", s_detekuru_slot, 0.9),
    ("PlaySagaruCounterGateSound", "m_SagaruCounterGateSound", s_sagaru_counter_gate, 0.9),
    ("PlayCloseFloorGateSound", "m_CloseFloorGateSound", s_close_floor_gate, 0.9),
    ("PlayBellSound", "m_BellSound", s_bell, 0.85),
    ("PlayInsertCoinSound", "m_InsertCoinSound", s_insert_coin, 0.8),
    ("PlayDeruCoinSound", "m_DeruCoinSound", s_deru_coin, 0.85),
    ("PlayOpenMetalBoxSound", "m_OpenMetalBoxSound", s_open_metal_box, 0.85),
    ("PlaySlideSaigoShikakeSound", "m_SlideSaigoShikakeSound", s_slide_saigo_shikake, 0.9),
    ("PlayCoinBoxSound", "m_CoinBoxSound", s_coin_box, 0.8),
    ("PlayOpenReizokoSound", "m_OpenReizokoSound", s_open_reizoko, 0.85),
    ("PlaySlotLeverSound", "m_SlotLeverSound", s_slot_lever, 0.85),
    ("PlayStopSlotReelSound", "m_StopSlotReelSound", s_stop_slot_reel, 0.8),
    ("PlayDropKeySound", "m_DropKeySound", s_drop_key, 0.85),
    ("PlayGetSlotCoinSound", "m_GetSlotCoinSound", s_get_slot_coin, 0.8),
]

# Clips of components that play on their own audio source: owner, field, file stem, synth (None: reuse a file).
SOURCES = [
    ("SlotController", "m_AudioSource", "slot_reel_spin", s_slot_reel_spin, 0.75),
    ("UnitShikakeCrankHandle", "m_AudioSource", "crank_turn", s_crank_turn, 0.75),
    ("ItemController", "m_AudioSource", "get_item", None, 0),
    ("LockImageObj", "m_AudioSource", "unlock_key", None, 0),
]


def stem(request):
    """PlayOpenHikidashiSound -> open_hikidashi."""
    core = request[len("Play"):-len("Sound")]
    out = []
    for i, ch in enumerate(core):
        if ch.isupper() and i > 0:
            out.append("_")
        out.append(ch.lower())
    return "".join(out)


# ---------------------------------------------------------------- output

def finish(x, peak, fade_in=0.003):
    """Removes DC, fades both ends so nothing clicks, and scales to the given peak.

    The end fade is a quarter of the sound (at most 0.12 s), so ringing modes that
    are still sounding when the buffer ends die away rather than stop.
    """
    if not x:
        raise ValueError("empty sound")
    mean = sum(x) / len(x)
    x = [v - mean for v in x]
    n_in = ns(fade_in)
    n_out = max(1, min(ns(0.12), len(x) // 4))
    for i in range(min(n_in, len(x))):
        x[i] *= i / n_in
    for i in range(min(n_out, len(x))):
        x[-1 - i] *= 0.5 - 0.5 * math.cos(math.pi * i / n_out)
    m = max(abs(v) for v in x)
    if m == 0.0:
        raise ValueError("silent sound")
    return [v * peak / m for v in x]


def write_wav(path, x):
    frames = bytearray()
    for v in x:
        s = int(round(v * 32767.0))
        frames += struct.pack("<h", max(-32768, min(32767, s)))
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(SR)
        w.writeframes(bytes(frames))


def seeded(name):
    return random.Random(zlib.crc32(name.encode("utf-8")))


def make_effects():
    os.makedirs(SOUNDS_DIR, exist_ok=True)
    made = []
    for request, _field, fn, peak in EFFECTS:
        name = stem(request)
        x = finish(fn(seeded(name)), peak)
        write_wav(os.path.join(SOUNDS_DIR, name + ".wav"), x)
        made.append((name, len(x) / SR))
    for _owner, _field, name, fn, peak in SOURCES:
        if fn is None:
            continue
        x = finish(fn(seeded(name)), peak)
        write_wav(os.path.join(SOUNDS_DIR, name + ".wav"), x)
        made.append((name, len(x) / SR))
    return made


# ---------------------------------------------------------------- music
# A 40 s bossa loop in F: 16 bars at 96 beats a minute. Every note is mixed into a
# circular buffer (tails wrap round to the start), and the reverb runs two laps, so
# the last sample leads straight into the first.

BPM = 96.0
BEAT = 60.0 / BPM
BARS = 16
LOOP_N = ns(BARS * 4 * BEAT)

# Chords per bar: (beat, rootless voicing in MIDI notes, bass root MIDI note)
FMAJ = ([57, 60, 64, 67], 41)
GM7 = ([58, 62, 65, 69], 43)
C7 = ([58, 62, 64, 69], 36)
CM7 = ([58, 62, 63, 67], 36)
F7 = ([57, 60, 63, 67], 41)
BBMAJ = ([57, 60, 62, 65], 34)
BBM7 = ([56, 60, 61, 65], 34)
EB7 = ([55, 58, 61, 65], 39)
AM7 = ([55, 60, 64, 67], 45)
D7 = ([54, 57, 60, 63], 38)
DM7 = ([53, 57, 60, 64], 38)

CHANGES = [
    [(0, FMAJ)], [(0, GM7), (2, C7)], [(0, FMAJ)], [(0, CM7), (2, F7)],
    [(0, BBMAJ)], [(0, BBM7), (2, EB7)], [(0, AM7)], [(0, D7)],
    [(0, GM7)], [(0, C7)], [(0, AM7), (2, D7)], [(0, GM7), (2, C7)],
    [(0, FMAJ)], [(0, DM7)], [(0, GM7)], [(0, C7)],
]

MELODY = [  # bar, beat, MIDI note, length in beats
    (0, 1, 69, 0.5), (0, 1.5, 72, 0.5), (0, 2, 76, 2),
    (1, 0, 74, 1.5), (1, 1.5, 72, 0.5), (1, 2, 70, 1), (1, 3, 69, 1),
    (2, 0, 67, 1), (2, 1, 69, 3),
    (3, 0.5, 70, 0.5), (3, 1, 72, 0.5), (3, 1.5, 74, 0.5), (3, 2, 75, 1), (3, 3, 72, 1),
    (4, 0, 74, 2.5), (4, 2.5, 72, 0.5), (4, 3, 69, 1),
    (5, 0, 68, 1.5), (5, 1.5, 65, 0.5), (5, 2, 67, 2),
    (6, 0, 64, 1), (6, 1, 67, 1), (6, 2, 72, 2),
    (7, 0, 69, 1.5), (7, 1.5, 72, 0.5), (7, 2, 70, 2),
    (8, 0, 69, 1), (8, 1, 70, 0.5), (8, 1.5, 74, 2.5),
    (9, 0, 72, 1), (9, 1, 70, 1), (9, 2, 69, 1), (9, 3, 67, 1),
    (10, 0, 67, 1.5), (10, 1.5, 64, 0.5), (10, 2, 66, 2),
    (11, 0, 65, 1), (11, 1, 67, 1), (11, 2, 70, 1), (11, 3, 69, 1),
    (12, 0, 69, 4),
    (13, 0.5, 72, 0.5), (13, 1, 74, 0.5), (13, 1.5, 77, 2.5),
    (14, 0, 74, 1.5), (14, 1.5, 72, 0.5), (14, 2, 70, 2),
    (15, 0, 69, 1), (15, 1, 67, 1), (15, 2, 64, 2),
]

# Piano comping: a two-bar pattern of (beat, length); a hit on 3.5 anticipates the next bar's chord.
COMP = [[(0, 1.0), (1.5, 1.0), (3.0, 0.5)], [(0.5, 1.0), (2.0, 1.0), (3.5, 1.5)]]


def chord_at(bar, beat):
    bar %= BARS
    if beat >= 3.5:
        return CHANGES[(bar + 1) % BARS][0][1]
    current = CHANGES[bar][0][1]
    for b, c in CHANGES[bar]:
        if beat >= b:
            current = c
    return current


def circ_mix(dst, src, at_sample, gain=1.0):
    n = len(dst)
    for i, v in enumerate(src):
        dst[(at_sample + i) % n] += v * gain


def t_at(bar, beat):
    return ns((bar * 4 + beat) * BEAT)


def epiano(f, dur, vel):
    """Electric piano: a sine carrier with a decaying 1:1 modulator, a faint tine and a slow tremolo."""
    rel = 0.25
    n = ns(dur + rel)
    w = TAU * f / SR
    out = []
    tau = 1.6 * (261.6 / f) ** 0.4
    for i in range(n):
        t = i / SR
        idx = 0.25 + 1.1 * math.exp(-t / 0.35)
        e = math.exp(-t / tau) * min(1.0, t / 0.003)
        if t > dur:
            e *= max(0.0, 1.0 - (t - dur) / rel)
        s = math.sin(w * i + idx * math.sin(w * i))
        s += 0.08 * math.exp(-t / 0.04) * math.sin(7.0 * w * i)
        s *= 1.0 + 0.12 * math.sin(TAU * 4.5 * t)
        out.append(vel * e * s)
    return out


def vibes(f, dur, vel):
    rel = 0.6
    n = ns(dur + rel)
    w = TAU * f / SR
    out = []
    for i in range(n):
        t = i / SR
        e = math.exp(-t / 1.6) * min(1.0, t / 0.002)
        if t > dur:
            e *= max(0.0, 1.0 - (t - dur) / rel)
        s = math.sin(w * i) + 0.2 * math.exp(-t / 0.15) * math.sin(4.0 * w * i)
        s += 0.05 * math.exp(-t / 0.02) * math.sin(10.0 * w * i)
        s *= 1.0 - 0.25 * (0.5 + 0.5 * math.sin(TAU * 5.5 * t))
        out.append(vel * e * s)
    return out


def bass(f, dur, vel):
    rel = 0.06
    n = ns(dur + rel)
    w = TAU * f / SR
    out = []
    for i in range(n):
        t = i / SR
        e = math.exp(-t / 0.9) * min(1.0, t / 0.006)
        if t > dur:
            e *= max(0.0, 1.0 - (t - dur) / rel)
        bright = math.exp(-t / 0.08)
        s = math.sin(w * i) + (0.25 + 0.3 * bright) * math.sin(2 * w * i) + 0.12 * bright * math.sin(3 * w * i)
        out.append(vel * e * s)
    return out


def make_music():
    rng = random.Random(20240611)
    piano = [0.0] * LOOP_N
    lead = [0.0] * LOOP_N
    low = [0.0] * LOOP_N
    drums = [0.0] * LOOP_N

    for bar in range(BARS):
        for beat, length in COMP[bar % 2]:
            notes, _root = chord_at(bar, beat)
            vel = 0.16 if beat in (0, 0.5) else 0.12
            for k, m in enumerate(notes):
                # a soft roll from the bottom note up
                circ_mix(piano, epiano(midi(m), length * BEAT * 0.9, vel * rng.uniform(0.85, 1.0)),
                         t_at(bar, beat) + ns(0.006 * k))

        # bass: root on 1, fifth on 3, a chromatic step into the next root on 4-and
        for beat, kind, length in ((0, "root", 1.5), (1.5, "root", 0.5), (2, "fifth", 1.5), (3.5, "lead", 0.5)):
            _notes, root = chord_at(bar, beat if beat < 3.5 else 3.0)
            if kind == "root":
                m = root
            elif kind == "fifth":
                m = root + 7 if root + 7 <= 45 else root - 5
            else:
                nxt = CHANGES[(bar + 1) % BARS][0][1][1]
                m = nxt + (1 if nxt + 1 <= 46 else -1) if rng.random() < 0.5 else nxt - 1
            vel = 0.5 if beat in (0, 2) else 0.32
            circ_mix(low, bass(midi(m), length * BEAT * 0.92, vel), t_at(bar, beat))

        # percussion
        for e8 in range(8):
            beat = e8 * 0.5
            tap = shape(bandpass(noise(rng, 0.05), 5000.0, 0.9), lambda t, d: math.exp(-t / 0.012))
            circ_mix(drums, tap, t_at(bar, beat), 0.05 if e8 % 2 == 0 else 0.085)
        for beat in (1, 3):
            swish = shape(bandpass(noise(rng, 0.3), lambda i: 3000.0 + 2000.0 * i / ns(0.3), 0.7), swell(0.08, 0.18))
            circ_mix(drums, swish, t_at(bar, beat) - ns(0.06), 0.09)
        for beat, vel in ((0, 0.5), (1.5, 0.22), (2, 0.45), (3.5, 0.22)):
            kick = sweep(95.0, 50.0, 0.25, adsr(0.002, 0.09, 0.05))
            circ_mix(drums, kick, t_at(bar, beat), vel)
        for beat in ((0, 1.5, 3) if bar % 2 == 0 else (1, 2.5)):
            rim = modal(1650.0, [1.0, 2.4, 0.36], 0.08, [0.018, 0.008, 0.03], [1.0, 0.3, 0.5])
            circ_mix(drums, rim, t_at(bar, beat), 0.12)

    for bar, beat, m, length in MELODY:
        circ_mix(lead, vibes(midi(m), length * BEAT * 0.95, 0.2), t_at(bar, beat))

    dry = [p + 0.9 * l + 1.0 * b + d for p, l, b, d in zip(piano, lead, low, drums)]
    wet_in = [p + l + 0.8 * d for p, l, d in zip(piano, lead, drums)]
    wet = loop_reverb(wet_in)
    mixed = [d + 0.22 * w for d, w in zip(dry, wet)]
    m = max(abs(v) for v in mixed)
    out = [math.tanh(1.2 * v / m) / math.tanh(1.2) * 0.85 for v in mixed]
    return out


def loop_reverb(x):
    """A small Schroeder reverb run over the loop twice; the second lap starts from the first lap's tail."""
    combs = [(1116, 0.80), (1188, 0.79), (1277, 0.78), (1356, 0.77)]
    combs = [(int(d * SR / 44100), g) for d, g in combs]
    allpasses = [(int(556 * SR / 44100), 0.5), (int(225 * SR / 44100), 0.5)]
    n = len(x)
    out = [0.0] * n
    comb_buf = [[0.0] * d for d, _g in combs]
    comb_pos = [0] * len(combs)
    lows = [0.0] * len(combs)
    ap_buf = [[0.0] * d for d, _g in allpasses]
    ap_pos = [0] * len(allpasses)
    damp = 0.3
    for lap in range(2):
        for i in range(n):
            v = x[i]
            acc = 0.0
            for k, (d, g) in enumerate(combs):
                b = comb_buf[k]
                p = comb_pos[k]
                y = b[p]
                lows[k] = y * (1 - damp) + lows[k] * damp
                b[p] = v + lows[k] * g
                comb_pos[k] = (p + 1) % d
                acc += y
            for k, (d, g) in enumerate(allpasses):
                b = ap_buf[k]
                p = ap_pos[k]
                bo = b[p]
                y = -acc + bo
                b[p] = acc + bo * g
                ap_pos[k] = (p + 1) % d
                acc = y
            if lap == 1:
                out[i] = acc * 0.25
    return out


# ---------------------------------------------------------------- vocabulary

def write_vocabulary():
    doc = {
        "mixer": {
            "master": "masterVol",
            "groups": [
                {"name": "Effect", "volume": "EffectVolume"},
                {"name": "Music", "volume": "MusicVolume"},
            ],
        },
        "effects": [
            {"request": r, "clip": f, "file": "Sounds/" + stem(r), "group": "Effect"}
            for r, f, _fn, _p in EFFECTS
        ],
        "sources": [
            {"owner": o, "field": f, "file": "Sounds/" + name, "group": "Effect"}
            for o, f, name, _fn, _p in SOURCES
        ],
        "music": [
            {"owner": "GameplayController", "field": "m_AudioSource", "file": "Music/cafe_theme",
             "group": "Music", "loop": True},
        ],
    }
    with open(os.path.join(SOUNDS_DIR, "sounds.json"), "w", encoding="utf-8", newline="\n") as fh:
        json.dump(doc, fh, indent=2)
        fh.write("\n")


def main(argv):
    global SOUNDS_DIR, MUSIC_DIR
    # --assets DIR writes into another assets folder (the freshness test compares it with assets/).
    if "--assets" in argv:
        assets = argv[argv.index("--assets") + 1]
        SOUNDS_DIR, MUSIC_DIR = os.path.join(assets, "Sounds"), os.path.join(assets, "Music")
    effects_only = "--effects" in argv
    made = make_effects()
    write_vocabulary()
    for name, length in made:
        print("%-28s %5.2f s" % (name + ".wav", length))
    if not effects_only:
        os.makedirs(MUSIC_DIR, exist_ok=True)
        music = make_music()
        write_wav(os.path.join(MUSIC_DIR, "cafe_theme.wav"), music)
        print("%-28s %5.2f s" % ("cafe_theme.wav", len(music) / SR))


if __name__ == "__main__":
    main(sys.argv[1:])
