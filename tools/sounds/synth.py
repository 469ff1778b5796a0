#!/usr/bin/env python3
"""Synthesises the game's sound table: short effects and the music loops.

Writes WAV files into a temporary folder and converts them to Ogg Vorbis with oggenc into
src/Mirelorn/assets/sounds/ as sound_<n>_<purpose>.ogg, then decodes each with sox to check
its length and peak. Standard library only, apart from those two tools (Debian: vorbis-tools,
sox, libsox-fmt-all). Every random choice uses a fixed seed, so a rebuild gives the same files.

    python3 tools/sounds/synth.py            rebuild all
    python3 tools/sounds/synth.py 2 9        rebuild entries 2 and 9 only

A sad or failing cue is never louder than the happy ones: the script measures every effect's
loudest 50 ms and turns a negative cue down to the quietest of the reference cues.
"""

import math
import os
import random
import shutil
import struct
import subprocess
import sys
import tempfile
import wave

RATE = 44100
TAU = 2.0 * math.pi
EFFECT_PEAK_DB = -1.0
MUSIC_PEAK_DB = -3.0

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
OUT_DIR = os.path.join(ROOT, "src", "Mirelorn", "assets", "sounds")

NOTE_STEPS = {"C": 0, "D": 2, "E": 4, "F": 5, "G": 7, "A": 9, "B": 11}


def hz(note):
    """'A4' -> 440.0; accepts sharps ('G#4') and flats ('Bb3')."""
    step = NOTE_STEPS[note[0]]
    rest = note[1:]
    while rest and rest[0] in "#b":
        step += 1 if rest[0] == "#" else -1
        rest = rest[1:]
    midi = 12 * (int(rest) + 1) + step
    return 440.0 * 2.0 ** ((midi - 69) / 12.0)


def secs(s):
    return int(round(s * RATE))


# ---------------------------------------------------------------- voices
# Each voice returns a list of mono samples, roughly within -1..1, ending at silence.

def _fade_tail(out, ms=6):
    n = min(len(out), secs(ms / 1000.0))
    for i in range(n):
        out[len(out) - 1 - i] *= i / n
    return out


def bell(freq, ring, index=1.2, ratio=2.0, itau=0.12, attack=0.002, detune=0.0):
    """FM bell: a bright strike whose overtones fade faster than the body."""
    n = secs(ring)
    tau = ring / 6.9  # about -60 dB at the end of the ring
    w = TAU * freq / RATE
    wm = w * ratio
    wd = TAU * (freq + detune) / RATE
    kd = math.exp(-1.0 / (tau * RATE))
    ki = math.exp(-1.0 / (itau * RATE))
    na = max(1, secs(attack))
    env, idx = 1.0, index
    sin = math.sin
    out = [0.0] * n
    for i in range(n):
        a = env if i >= na else env * i / na
        s = sin(w * i + idx * sin(wm * i))
        if detune:
            s = 0.5 * (s + sin(wd * i + idx * sin(wm * i)))
        out[i] = a * s
        env *= kd
        idx *= ki
    return _fade_tail(out)


def pluck(freq, length, tau=0.35, index=1.6, itau=0.05, release=0.06):
    """FM pluck for arpeggios and bass: a quick bright onset that mellows."""
    hold = secs(length)
    n = hold + secs(release)
    w = TAU * freq / RATE
    kd = math.exp(-1.0 / (tau * RATE))
    ki = math.exp(-1.0 / (itau * RATE))
    kr = math.exp(-1.0 / (release / 5.0 * RATE))
    na = secs(0.003)
    env, idx = 1.0, index
    sin = math.sin
    out = [0.0] * n
    for i in range(n):
        a = env if i >= na else env * i / na
        out[i] = a * sin(w * i + idx * sin(w * i))
        env *= kd if i < hold else kr
        idx *= ki
    return _fade_tail(out)


def _table(harmonics, size=4096):
    t = [0.0] * (size + 1)
    for k, amp in harmonics:
        for i in range(size):
            t[i] += amp * math.sin(TAU * k * i / size)
    peak = max(abs(v) for v in t) or 1.0
    t = [v / peak for v in t]
    t[size] = t[0]
    return t


PAD_TABLE = _table([(1, 1.0), (2, 0.30), (3, 0.12), (4, 0.05)])
LEAD_TABLE = _table([(1, 1.0), (3, 0.22), (5, 0.07), (7, 0.025)])
FLUTE_TABLE = _table([(1, 1.0), (2, 0.16), (3, 0.05)])


def _wavetable(table, freqs, n, env_at, vib_depth=0.0, vib_rate=5.0, vib_delay=0.25):
    size = len(table) - 1
    out = [0.0] * n
    steps = [f * size / RATE for f in freqs]
    phases = [size * (j * 0.37 % 1.0) for j in range(len(freqs))]
    scale = 1.0 / len(freqs)
    vd = secs(vib_delay)
    vw = TAU * vib_rate / RATE
    sin = math.sin
    for i in range(n):
        bend = 1.0
        if vib_depth and i > vd:
            bend = 1.0 + vib_depth * min(1.0, (i - vd) / RATE * 2.0) * sin(vw * (i - vd))
        s = 0.0
        for j in range(len(steps)):
            p = phases[j] + steps[j] * bend
            if p >= size:
                p -= size
            phases[j] = p
            k = int(p)
            s += table[k] + (table[k + 1] - table[k]) * (p - k)
        out[i] = s * scale * env_at(i)
    return out


def _asr(n_attack, n_hold, n_release, sustain=1.0, n_decay=0):
    """Attack, hold (easing down to sustain over n_decay), then a smooth release to zero.

    The release starts from wherever the hold left off, so short notes end without a click.
    """
    def held(i):
        if n_decay and i < n_decay:
            return 1.0 - (1.0 - sustain) * i / n_decay
        return sustain if n_decay else 1.0

    end_level = held(n_hold)

    def env(i):
        if i < n_attack:
            x = i / n_attack
            return x * x * (3 - 2 * x)
        i -= n_attack
        if i < n_hold:
            return held(i)
        i -= n_hold
        if i < n_release:
            x = 1.0 - i / n_release
            return end_level * x * x
        return 0.0
    return env


def pad(freq, length, attack=0.6, release=1.4, cents=7.0):
    """Three slightly detuned voices: a soft, slowly breathing chord tone."""
    na, nr = secs(attack), secs(release)
    hold = max(0, secs(length) - na)
    spread = 2.0 ** (cents / 1200.0)
    return _wavetable(PAD_TABLE, [freq / spread, freq, freq * spread], na + hold + nr,
                      _asr(na, hold, nr))


def flute(freq, length, attack=0.06, release=0.18):
    na, nr = secs(attack), secs(release)
    hold = max(0, secs(length) - na)
    return _wavetable(FLUTE_TABLE, [freq], na + hold + nr,
                      _asr(na, hold, nr, sustain=0.8, n_decay=secs(0.12)),
                      vib_depth=0.003, vib_rate=5.0)


def lead(freq, length, attack=0.012, release=0.09):
    na, nr = secs(attack), secs(release)
    hold = max(0, secs(length) - na)
    return _wavetable(LEAD_TABLE, [freq * 0.9985, freq * 1.0015], na + hold + nr,
                      _asr(na, hold, nr, sustain=0.7, n_decay=secs(0.1)),
                      vib_depth=0.004, vib_rate=5.5, vib_delay=0.18)


def brass(freq, length, attack=0.03, release=0.12):
    """Soft synth brass: the tone brightens as the note swells."""
    na, nr = secs(attack), secs(release)
    hold = max(0, secs(length) - na)
    n = na + hold + nr
    env = _asr(na, hold, nr, sustain=0.8, n_decay=secs(0.15))
    w = TAU * freq / RATE
    sin = math.sin
    out = [0.0] * n
    for i in range(n):
        e = env(i)
        bright = 0.25 + 0.45 * e
        s, amp = 0.0, 1.0
        for k in range(1, 8):
            s += amp / k * sin(w * k * i)
            amp *= bright
        out[i] = 0.6 * e * s
    return out


def lowpass(x, cutoff):
    a = 1.0 - math.exp(-TAU * cutoff / RATE)
    y, out = 0.0, [0.0] * len(x)
    for i, v in enumerate(x):
        y += a * (v - y)
        out[i] = y
    return out


def noise(n, rng):
    return [rng.uniform(-1.0, 1.0) for _ in range(n)]


def kick(level=1.0, f0=140.0, f1=48.0, length=0.32):
    n = secs(length)
    out = [0.0] * n
    ph = 0.0
    kp = math.exp(-1.0 / (0.035 * RATE))
    ka = math.exp(-1.0 / (0.09 * RATE))
    f, a = f0 - f1, 1.0
    for i in range(n):
        ph += TAU * (f1 + f) / RATE
        out[i] = level * a * math.sin(ph) * min(1.0, i / 40.0)
        f *= kp
        a *= ka
    return _fade_tail(out)


def snare(rng, level=1.0, length=0.2):
    n = secs(length)
    body = noise(n, rng)
    # Take out the rumble so the noise reads as a brush, not a hiss.
    body = [v - l for v, l in zip(body, lowpass(body, 700.0))]
    body = lowpass(body, 5200.0)
    out = [0.0] * n
    ka = math.exp(-1.0 / (0.045 * RATE))
    kt = math.exp(-1.0 / (0.03 * RATE))
    a, t = 1.0, 1.0
    for i in range(n):
        out[i] = level * (0.8 * a * body[i] + 0.35 * t * math.sin(TAU * 190.0 * i / RATE))
        a *= ka
        t *= kt
    return _fade_tail(out)


def hat(rng, level=1.0, length=0.06):
    n = secs(length)
    x = noise(n, rng)
    x = [v - l for v, l in zip(x, lowpass(x, 6000.0))]
    x = lowpass(x, 12000.0)
    k = math.exp(-1.0 / (0.012 * RATE))
    a = 1.0
    for i in range(n):
        x[i] *= level * a
        a *= k
    return _fade_tail(x)


def swoosh(rng, length=0.16, f0=500.0, f1=3500.0, level=1.0):
    """Band-passed noise whose centre sweeps up: the blade cutting the air."""
    n = secs(length)
    x = noise(n, rng)
    out = [0.0] * n
    low = band = 0.0
    q = 0.35
    for i in range(n):
        t = i / n
        fc = f0 * (f1 / f0) ** t
        f = 2.0 * math.sin(math.pi * fc / RATE)
        low += f * band
        high = x[i] - low - q * band
        band += f * high
        env = math.sin(math.pi * t) ** 1.5
        out[i] = level * band * env * 0.9
    # Keep the air soft: no fizz above the blade's own pitch.
    return _fade_tail(lowpass(lowpass(out, 7000.0), 9000.0))


# ---------------------------------------------------------------- mixing

class Mix:
    """A stereo bus with a reverb send and an echo send.

    A looping mix wraps every sound that runs past the end back to the start, and its
    reverb and echo are primed with the loop's own end, so the last sample joins the first.
    """

    def __init__(self, length, loop=False):
        self.n = length
        self.loop = loop
        self.l = [0.0] * length
        self.r = [0.0] * length
        self.rev = [0.0] * length
        self.echo = [0.0] * length

    def add(self, start, samples, gain=1.0, pan=0.0, rev=0.0, echo=0.0):
        angle = (pan + 1.0) * math.pi / 4.0
        gl = math.cos(angle) * math.sqrt(2.0) * gain
        gr = math.sin(angle) * math.sqrt(2.0) * gain
        n = self.n
        l, r, rv, ec = self.l, self.r, self.rev, self.echo
        for i, v in enumerate(samples):
            j = start + i
            if j >= n:
                if not self.loop:
                    break
                j %= n
            l[j] += v * gl
            r[j] += v * gr
            if rev:
                rv[j] += v * gain * rev
            if echo:
                ec[j] += v * gain * echo

    def _primed(self, x, seconds):
        if not self.loop:
            return x, 0
        p = min(len(x), secs(seconds))
        return x[len(x) - p:] + x, p

    def finish(self, room=0.82, damp=0.35, echo_delay=0.375, echo_feedback=0.35):
        rev, p = self._primed(self.rev, 4.0)
        wl = reverb(rev, room, damp, 0)[p:]
        wr = reverb(rev, room, damp, 23)[p:]
        ec, p = self._primed(self.echo, 6.0)
        el, er = ping_pong(ec, secs(echo_delay), echo_feedback)
        el, er = el[p:], er[p:]
        left = [a + b + c for a, b, c in zip(self.l, wl, el)]
        right = [a + b + c for a, b, c in zip(self.r, wr, er)]
        return left, right


def reverb(x, room, damp, spread):
    """A small Schroeder reverb: four damped combs into two all-passes."""
    n = len(x)
    y = [0.0] * n
    for d in (1116, 1188, 1277, 1356):
        d += spread
        buf = [0.0] * d
        k = 0
        filt = 0.0
        for i in range(n):
            o = buf[k]
            filt = o * (1.0 - damp) + filt * damp
            buf[k] = x[i] + filt * room
            k += 1
            if k == d:
                k = 0
            y[i] += o
    for d in (556, 441):
        d += spread
        buf = [0.0] * d
        k = 0
        for i in range(n):
            b = buf[k]
            v = y[i]
            buf[k] = v + b * 0.5
            y[i] = b - v
            k += 1
            if k == d:
                k = 0
    return [v * 0.12 for v in y]


def ping_pong(x, d, fb):
    n = len(x)
    left = [0.0] * n
    right = [0.0] * n
    for i in range(d, n):
        left[i] = x[i - d] * 0.6 + right[i - d] * fb
        right[i] = left[i - d] * fb
    return left, right


def normalise(channels, peak_db):
    peak = max(max(abs(v) for v in ch) for ch in channels)
    g = 10.0 ** (peak_db / 20.0) / peak
    return [[v * g for v in ch] for ch in channels]


def trim_tail(ch, floor_db=-66.0, fade=0.12):
    """Cuts the silent end, then fades the last of the reverb tail out gently."""
    floor = 10.0 ** (floor_db / 20.0) * max(abs(v) for v in ch)
    end = len(ch)
    while end > 1 and abs(ch[end - 1]) < floor:
        end -= 1
    ch = ch[:min(len(ch), end + secs(0.01))]
    n = min(secs(fade), len(ch) // 4)
    for i in range(n):
        ch[len(ch) - n + i] *= 0.5 + 0.5 * math.cos(math.pi * (i + 1) / n)
    return ch


def effect(length, build, room=0.7, damp=0.4, tail=0.5):
    """Renders a mono effect: build(mix) adds its voices; reverb tail, trim, normalise."""
    mix = Mix(secs(length + tail))
    build(mix)
    left, right = mix.finish(room=room, damp=damp, echo_delay=0.12, echo_feedback=0.3)
    mono = trim_tail([(a + b) * 0.5 for a, b in zip(left, right)])
    return normalise([mono], EFFECT_PEAK_DB)


# ---------------------------------------------------------------- effects

def sound_click():
    rng = random.Random(100)

    def build(m):
        blip = bell(1750.0, 0.05, index=0.4, ratio=1.5, itau=0.01, attack=0.001)
        m.add(0, blip, gain=0.6)
        tick = lowpass(noise(secs(0.004), rng), 3000.0)
        m.add(0, _fade_tail(tick, 2), gain=0.8)
        m.add(secs(0.006), bell(880.0, 0.04, index=0.2, ratio=1.0, attack=0.001), gain=0.25)
    return effect(0.06, build, room=0.3, tail=0.03)


def sound_correct():
    def build(m):
        # A rising fifth: short and bright, done before the next question appears.
        for t, note, g in ((0.0, "A5", 0.55), (0.10, "E6", 0.75)):
            f = hz(note)
            m.add(secs(t), bell(f, 0.9, index=0.9, ratio=2.0, itau=0.08, attack=0.004, detune=1.2),
                  gain=g, rev=0.35)
            m.add(secs(t), bell(f * 2.0, 0.35, index=0.3, ratio=3.0, itau=0.05, attack=0.004),
                  gain=g * 0.18, rev=0.2)
    return effect(1.0, build, room=0.72)


def sound_wrong():
    rng = random.Random(300)

    def build(m):
        m.add(0, kick(level=1.0, f0=170.0, f1=62.0, length=0.3), gain=0.9)
        thump = lowpass(lowpass(noise(secs(0.09), rng), 400.0), 400.0)
        m.add(0, _fade_tail([v * math.exp(-i / (0.02 * RATE)) for i, v in enumerate(thump)]), gain=1.6)
        # A dull falling pair, muffled, so a miss never sounds harsh.
        for t, note in ((0.02, "E3"), (0.14, "C#3")):
            m.add(secs(t), lowpass(pluck(hz(note), 0.16, tau=0.14, index=0.8), 900.0), gain=0.5, rev=0.15)
    return effect(0.5, build, room=0.5, tail=0.25)


def sound_victory():
    def build(m):
        line = (
            (0.00, "G4", 0.10), (0.12, "C5", 0.10), (0.24, "E5", 0.10),
            (0.36, "G5", 0.22), (0.62, "E5", 0.10), (0.74, "G5", 0.62),
        )
        for t, note, length in line:
            m.add(secs(t), brass(hz(note), length), gain=0.55, rev=0.3)
        # Closing chord under the last note.
        for note, pan in (("C4", -0.4), ("E4", 0.4), ("G4", -0.2), ("C5", 0.2)):
            m.add(secs(0.74), brass(hz(note), 0.55, attack=0.06, release=0.25), gain=0.22, pan=pan, rev=0.3)
        m.add(secs(0.74), kick(level=0.7, f0=120.0, f1=55.0, length=0.4), gain=0.5, rev=0.2)
        for i, note in enumerate(("C7", "E7", "G7", "C8")):
            m.add(secs(0.78 + 0.06 * i), bell(hz(note), 0.5, index=0.4, ratio=2.0), gain=0.07, rev=0.5)
    return effect(1.45, build, room=0.78, tail=0.2)


def sound_defeat():
    def build(m):
        # Falling minor line, slow and soft: a sigh rather than a buzzer.
        for t, note, length in ((0.0, "E4", 0.3), (0.32, "C4", 0.3), (0.64, "A3", 0.75)):
            m.add(secs(t), flute(hz(note), length, attack=0.04, release=0.3), gain=0.6, rev=0.35)
        for note in ("A2", "E3", "C4"):
            m.add(secs(0.64), pad(hz(note), 0.5, attack=0.15, release=0.6), gain=0.25, rev=0.3)
    return effect(1.6, build, room=0.8, tail=0.3)


def sound_reward():
    rng = random.Random(600)

    def build(m):
        # Two quick coin pings and a scatter of sparkles above them.
        m.add(0, bell(hz("B6"), 0.5, index=0.7, ratio=3.0, itau=0.04), gain=0.5, rev=0.3)
        m.add(secs(0.075), bell(hz("E7"), 0.7, index=0.7, ratio=3.0, itau=0.04), gain=0.6, rev=0.35)
        sparkle = ("E7", "G#7", "B7", "E8", "B7", "G#7", "E8", "B8")
        for i, note in enumerate(sparkle):
            t = 0.12 + 0.045 * i + rng.uniform(0.0, 0.02)
            m.add(secs(t), bell(hz(note), 0.25, index=0.3, ratio=2.0),
                  gain=0.13 * (1.0 - i / 12.0), rev=0.5)
    return effect(0.8, build, room=0.75, tail=0.35)


def sound_level_up():
    def build(m):
        notes = ("C5", "E5", "G5", "C6", "E6", "G6")
        for i, note in enumerate(notes):
            m.add(secs(0.065 * i), bell(hz(note), 0.7, index=0.8, ratio=2.0, itau=0.06, detune=1.0),
                  gain=0.35 + 0.04 * i, rev=0.35)
        t = 0.065 * len(notes)
        for note in ("C6", "E6", "G6", "C7"):
            m.add(secs(t), bell(hz(note), 0.8, index=0.5, ratio=2.0, detune=1.5), gain=0.18, rev=0.45)
        for note in ("C4", "G4", "E5"):
            m.add(secs(t), pad(hz(note), 0.2, attack=0.04, release=0.55), gain=0.15, rev=0.3)
    return effect(1.2, build, room=0.78, tail=0.3)


def sound_unlock():
    def build(m):
        # A harp-like sweep up the pentatonic, then a warm open chord.
        sweep = ("C5", "D5", "E5", "G5", "A5", "C6", "D6", "E6", "G6", "A6")
        for i, note in enumerate(sweep):
            m.add(secs(0.04 * i), pluck(hz(note), 0.25, tau=0.3, index=1.0),
                  gain=0.22, pan=-0.6 + 1.2 * i / len(sweep), rev=0.4)
        t = 0.42
        for note in ("C4", "G4", "D5", "E5", "B5"):
            m.add(secs(t), pad(hz(note), 0.45, attack=0.12, release=0.6), gain=0.14, rev=0.4)
        m.add(secs(t), bell(hz("G6"), 1.0, index=0.6, ratio=2.0, detune=1.0), gain=0.3, rev=0.5)
        m.add(secs(t + 0.09), bell(hz("C7"), 0.9, index=0.5, ratio=2.0, detune=1.0), gain=0.25, rev=0.5)
    return effect(1.45, build, room=0.8, tail=0.3)


def sound_hit():
    rng = random.Random(900)

    def build(m):
        m.add(0, swoosh(rng, length=0.13, f0=600.0, f1=4000.0), gain=0.55, rev=0.1)
        t = secs(0.1)
        m.add(t, kick(level=1.0, f0=200.0, f1=70.0, length=0.22), gain=0.8)
        crack = noise(secs(0.05), rng)
        crack = [v * math.exp(-i / (0.008 * RATE)) for i, v in enumerate(lowpass(lowpass(crack, 3500.0), 5000.0))]
        m.add(t, _fade_tail(crack), gain=0.9, rev=0.25)
    return effect(0.35, build, room=0.55, tail=0.2)


def sound_hero_down():
    rng = random.Random(1100)

    def build(m):
        # The hero drops: a soft body thud and a short sliding sigh, quieter than the results' defeat.
        m.add(0, kick(level=1.0, f0=120.0, f1=40.0, length=0.4), gain=0.7)
        dust = lowpass(lowpass(noise(secs(0.18), rng), 700.0), 700.0)
        m.add(secs(0.02), _fade_tail([v * math.exp(-i / (0.05 * RATE)) for i, v in enumerate(dust)]), gain=0.9, rev=0.2)
        for t, note in ((0.05, "D4"), (0.22, "A3")):
            m.add(secs(t), flute(hz(note), 0.22, attack=0.02, release=0.2), gain=0.35, rev=0.3)
    return effect(0.7, build, room=0.6, tail=0.3)


def sound_critical():
    rng = random.Random(1200)

    def build(m):
        # Like the hit, but harder and brighter: a double swoosh, a deep impact, a ringing clang.
        m.add(0, swoosh(rng, length=0.1, f0=800.0, f1=5000.0), gain=0.5, rev=0.1)
        t = secs(0.08)
        m.add(t, kick(level=1.0, f0=240.0, f1=55.0, length=0.3), gain=0.9)
        crack = noise(secs(0.06), rng)
        crack = [v * math.exp(-i / (0.01 * RATE)) for i, v in enumerate(lowpass(crack, 6000.0))]
        m.add(t, _fade_tail(crack), gain=0.9, rev=0.3)
        m.add(t, bell(hz("E6"), 0.6, index=2.2, ratio=1.41, itau=0.05, attack=0.001), gain=0.32, rev=0.4)
        m.add(t + secs(0.05), bell(hz("B6"), 0.5, index=1.2, ratio=2.76, itau=0.04), gain=0.2, rev=0.5)
        for i, note in enumerate(("E7", "B7", "E8")):
            m.add(t + secs(0.1 + 0.04 * i), bell(hz(note), 0.25, index=0.3, ratio=2.0), gain=0.08, rev=0.5)
    return effect(0.6, build, room=0.65, tail=0.3)


def sound_tick():
    def build(m):
        # A dry wooden tick, high and short, so it cuts through the music without alarm.
        m.add(0, bell(1320.0, 0.05, index=1.4, ratio=1.48, itau=0.01, attack=0.0008), gain=0.7)
        m.add(0, bell(660.0, 0.04, index=0.5, ratio=2.0, itau=0.01, attack=0.0008), gain=0.35)
    return effect(0.08, build, room=0.2, tail=0.04)


# ---------------------------------------------------------------- music

def place(beat_len, beat):
    return int(round(beat * beat_len))


def lobby_music():
    """Calm loop: 72 bpm, eight bars in C major, soft pad, music-box arpeggio, flute."""
    bpm, bars = 72, 8
    beat = RATE * 60 // bpm  # 36750 samples, so the loop is sample-exact
    n = beat * 4 * bars
    mix = Mix(n, loop=True)
    chords = (
        ("C2", ("E3", "G3", "B3", "D4"), ("C4", "G4", "B4", "E5")),
        ("A1", ("E3", "G3", "C4"), ("A3", "E4", "G4", "C5")),
        ("F1", ("E3", "A3", "C4"), ("F3", "C4", "E4", "A4")),
        ("G1", ("D3", "G3", "B3"), ("G3", "D4", "G4", "B4")),
        ("C2", ("E3", "G3", "B3"), ("C4", "G4", "B4", "E5")),
        ("E2", ("D3", "G3", "B3"), ("E3", "B3", "D4", "G4")),
        ("F1", ("E3", "A3", "C4"), ("F3", "C4", "E4", "A4")),
        ("G1", ("D3", "F3", "B3"), ("G3", "D4", "F4", "B4")),
    )
    arp_order = (0, 1, 2, 3, 2, 1, 2, 1)
    for bar, (bass, pad_notes, arp) in enumerate(chords):
        b0 = bar * 4
        for k, note in enumerate(pad_notes):
            mix.add(place(beat, b0), pad(hz(note), 4.0 * beat / RATE, attack=0.9, release=1.6),
                    gain=0.10, pan=(-0.5, 0.5, -0.2, 0.2)[k], rev=0.35)
        f = hz(bass) * 2.0
        mix.add(place(beat, b0), pluck(f, 1.8 * beat / RATE, tau=0.9, index=0.5), gain=0.30, rev=0.1)
        mix.add(place(beat, b0 + 2), pluck(f * 1.5, 1.6 * beat / RATE, tau=0.8, index=0.5), gain=0.18, rev=0.1)
        for i, idx in enumerate(arp_order):
            accent = 1.0 if i % 2 == 0 else 0.75
            mix.add(place(beat, b0 + 0.5 * i), bell(hz(arp[idx]), 1.2, index=0.5, ratio=3.0, itau=0.05),
                    gain=0.07 * accent, pan=(-0.35, 0.35)[i % 2], rev=0.4, echo=0.1)
    melody = (
        (0, 1.5, "E5"), (1.5, 0.5, "D5"), (2, 1, "C5"), (3, 1, "G4"),
        (4, 1.5, "A4"), (5.5, 0.5, "C5"), (6, 2, "E5"),
        (8, 1, "F5"), (9, 0.5, "E5"), (9.5, 0.5, "C5"), (10, 2, "A4"),
        (12, 1, "B4"), (13, 1, "D5"), (14, 2, "G5"),
        (16, 1.5, "G5"), (17.5, 0.5, "A5"), (18, 1, "G5"), (19, 1, "E5"),
        (20, 1, "D5"), (21, 0.5, "E5"), (21.5, 0.5, "G5"), (22, 2, "B4"),
        (24, 1, "C5"), (25, 0.5, "A4"), (25.5, 0.5, "C5"), (26, 2, "F5"),
        (28, 1, "E5"), (29, 2, "D5"),
    )
    for b, length, note in melody:
        mix.add(place(beat, b), flute(hz(note), length * beat / RATE * 0.92, attack=0.08, release=0.35),
                gain=0.16, pan=0.1, rev=0.45, echo=0.18)
    left, right = mix.finish(room=0.84, damp=0.4, echo_delay=1.5 * beat / RATE, echo_feedback=0.3)
    return normalise([left, right], MUSIC_PEAK_DB)


def battle_music():
    """Livelier loop: 120 bpm, twelve bars in A minor, light drums, pluck bass, soft lead."""
    rng = random.Random(1000)
    bpm, bars = 120, 12
    beat = RATE * 60 // bpm  # 22050 samples
    n = beat * 4 * bars
    mix = Mix(n, loop=True)
    chord = {
        "Am": ("A1", ("A3", "C4", "E4"), ("A3", "C4", "E4", "A4")),
        "F": ("F1", ("F3", "A3", "C4"), ("F3", "A3", "C4", "F4")),
        "C": ("C2", ("G3", "C4", "E4"), ("C4", "E4", "G4", "C5")),
        "G": ("G1", ("G3", "B3", "D4"), ("G3", "B3", "D4", "G4")),
        "E": ("E1", ("G#3", "B3", "E4"), ("E3", "G#3", "B3", "E4")),
    }
    progression = ("Am", "F", "C", "G", "Am", "F", "G", "E", "F", "G", "Am", "E")
    bass_steps = (1, 1, 2, 1, 1, 2, 1.5, 2)
    arp_order = (0, 1, 2, 3, 2, 1, 2, 3)
    for bar, name in enumerate(progression):
        bass, pad_notes, arp = chord[name]
        b0 = bar * 4
        for k, note in enumerate(pad_notes):
            mix.add(place(beat, b0), pad(hz(note), 4.0 * beat / RATE, attack=0.25, release=0.6),
                    gain=0.06, pan=(-0.5, 0.0, 0.5)[k], rev=0.3)
        root = hz(bass) * 2.0
        for i, mult in enumerate(bass_steps):
            mix.add(place(beat, b0 + 0.5 * i), pluck(root * mult, 0.4 * beat / RATE, tau=0.18, index=1.3),
                    gain=0.26 if i % 2 == 0 else 0.2)
        for i, idx in enumerate(arp_order):
            mix.add(place(beat, b0 + 0.5 * i),
                    pluck(hz(arp[idx]) * 2.0, 0.22 * beat / RATE, tau=0.15, index=1.0),
                    gain=0.07, pan=(-0.4, 0.4)[i % 2], rev=0.25, echo=0.12)
        # Drums: kick on 1 and 3, a brush on 2 and 4, off-beat hats; a little push every fourth bar.
        kicks = (0, 2, 2.5) if bar % 4 == 3 else (0, 2)
        for b in kicks:
            mix.add(place(beat, b0 + b), kick(level=1.0), gain=0.34)
        for b in (1, 3):
            mix.add(place(beat, b0 + b), snare(rng), gain=0.16, rev=0.25)
        if bar == len(progression) - 1:
            for b in (3.5, 3.75):
                mix.add(place(beat, b0 + b), snare(rng, length=0.12), gain=0.09, rev=0.25)
        for i in range(8):
            mix.add(place(beat, b0 + 0.5 * i), hat(rng), gain=0.04 if i % 2 == 0 else 0.065,
                    pan=0.3, rev=0.1)
    melody = (
        (0, .5, "A4"), (.5, .5, "C5"), (1, 1, "E5"), (2, .5, "D5"), (2.5, .5, "C5"), (3, 1, "D5"),
        (4, 1, "C5"), (5, .5, "A4"), (5.5, .5, "C5"), (6, 1, "F5"), (7, 1, "E5"),
        (8, .5, "E5"), (8.5, .5, "G5"), (9, .5, "E5"), (9.5, .5, "C5"), (10, 1, "D5"), (11, 1, "E5"),
        (12, 1, "D5"), (13, .5, "B4"), (13.5, .5, "G4"), (14, 1, "B4"), (15, 1, "D5"),
        (16, .5, "E5"), (16.5, .5, "A5"), (17, .5, "G5"), (17.5, .5, "E5"), (18, 1, "C5"), (19, 1, "E5"),
        (20, 1, "F5"), (21, .5, "E5"), (21.5, .5, "C5"), (22, 1, "A4"), (23, 1, "C5"),
        (24, 1, "D5"), (25, 1, "G5"), (26, .5, "F5"), (26.5, .5, "E5"), (27, 1, "D5"),
        (28, 1.5, "E5"), (29.5, .5, "G#4"), (30, 1, "B4"),
        (32, 1, "A4"), (33, .5, "C5"), (33.5, .5, "F5"), (34, 1, "E5"), (35, 1, "C5"),
        (36, 1, "B4"), (37, .5, "D5"), (37.5, .5, "G5"), (38, 1, "F5"), (39, 1, "D5"),
        (40, 1, "E5"), (41, .5, "C5"), (41.5, .5, "A4"), (42, 1, "E5"), (43, 1, "A5"),
        (44, 1, "G#5"), (45, .5, "E5"), (45.5, .5, "B4"), (46, 1, "G#4"), (47, 1, "B4"),
    )
    for b, length, note in melody:
        mix.add(place(beat, b), lead(hz(note), length * beat / RATE * 0.85), gain=0.11, pan=-0.1,
                rev=0.3, echo=0.2)
    left, right = mix.finish(room=0.78, damp=0.45, echo_delay=0.75 * beat / RATE, echo_feedback=0.3)
    return normalise([left, right], MUSIC_PEAK_DB)


def title_music():
    """Title loop: 84 bpm, eight bars in D major, harp arpeggios, warm pad, horn melody, soft drum."""
    bpm, bars = 84, 8
    beat = RATE * 60 // bpm  # 31500 samples
    n = beat * 4 * bars
    mix = Mix(n, loop=True)
    chords = (
        ("D2", ("F#3", "A3", "D4"), ("D4", "F#4", "A4", "D5")),
        ("B1", ("F#3", "B3", "D4"), ("B3", "D4", "F#4", "B4")),
        ("G1", ("G3", "B3", "D4"), ("G3", "B3", "D4", "G4")),
        ("A1", ("E3", "A3", "C#4"), ("A3", "C#4", "E4", "A4")),
        ("D2", ("F#3", "A3", "D4"), ("D4", "F#4", "A4", "D5")),
        ("G1", ("G3", "B3", "E4"), ("G3", "B3", "E4", "G4")),
        ("E2", ("E3", "G3", "B3"), ("E3", "G3", "B3", "E4")),
        ("A1", ("E3", "G3", "C#4"), ("A3", "C#4", "E4", "G4")),
    )
    arp_order = (0, 1, 2, 3, 2, 3, 2, 1)
    for bar, (bass, pad_notes, arp) in enumerate(chords):
        b0 = bar * 4
        for k, note in enumerate(pad_notes):
            mix.add(place(beat, b0), pad(hz(note), 4.0 * beat / RATE, attack=0.5, release=1.2),
                    gain=0.09, pan=(-0.5, 0.0, 0.5)[k], rev=0.35)
        f = hz(bass) * 2.0
        for b in (0, 2, 3):
            mix.add(place(beat, b0 + b), pluck(f, 0.9 * beat / RATE, tau=0.5, index=0.7), gain=0.26, rev=0.1)
        for i, idx in enumerate(arp_order):
            mix.add(place(beat, b0 + 0.5 * i), pluck(hz(arp[idx]), 0.8, tau=0.45, index=0.9),
                    gain=0.09, pan=(-0.4, 0.4)[i % 2], rev=0.4, echo=0.1)
        mix.add(place(beat, b0), kick(level=1.0, f0=90.0, f1=45.0, length=0.5), gain=0.22, rev=0.3)
        mix.add(place(beat, b0 + 2.5), kick(level=1.0, f0=90.0, f1=45.0, length=0.4), gain=0.12, rev=0.3)
    melody = (
        (0, 1, "A4"), (1, 0.5, "D5"), (1.5, 0.5, "E5"), (2, 2, "F#5"),
        (4, 1, "F#5"), (5, 0.5, "E5"), (5.5, 0.5, "D5"), (6, 2, "B4"),
        (8, 1, "B4"), (9, 0.5, "D5"), (9.5, 0.5, "G5"), (10, 1.5, "F#5"), (11.5, 0.5, "E5"),
        (12, 3, "E5"),
        (16, 1, "A4"), (17, 0.5, "D5"), (17.5, 0.5, "F#5"), (18, 2, "A5"),
        (20, 1, "G5"), (21, 0.5, "F#5"), (21.5, 0.5, "E5"), (22, 2, "B4"),
        (24, 1, "E5"), (25, 0.5, "F#5"), (25.5, 0.5, "G5"), (26, 2, "B5"),
        (28, 1, "A5"), (29, 1, "G5"), (30, 1, "E5"), (31, 1, "C#5"),
    )
    for b, length, note in melody:
        mix.add(place(beat, b), brass(hz(note), length * beat / RATE * 0.9, attack=0.06, release=0.3),
                gain=0.13, pan=0.1, rev=0.45, echo=0.15)
    left, right = mix.finish(room=0.84, damp=0.4, echo_delay=1.5 * beat / RATE, echo_feedback=0.28)
    return normalise([left, right], MUSIC_PEAK_DB)


def story_music():
    """Story loop: 63 bpm, eight bars in F major, music box over a slow pad; tender, no drums."""
    bpm, bars = 63, 8
    beat = RATE * 60 // bpm  # 42000 samples
    n = beat * 4 * bars
    mix = Mix(n, loop=True)
    chords = (
        ("F1", ("A3", "C4", "F4"), ("F4", "A4", "C5", "F5")),
        ("D2", ("A3", "D4", "F4"), ("D4", "F4", "A4", "D5")),
        ("A#1", ("A#3", "D4", "F4"), ("A#3", "D4", "F4", "A#4")),
        ("C2", ("G3", "C4", "E4"), ("C4", "E4", "G4", "C5")),
        ("F1", ("A3", "C4", "F4"), ("F4", "A4", "C5", "F5")),
        ("A1", ("A3", "C#4", "E4"), ("A3", "C#4", "E4", "A4")),
        ("A#1", ("A#3", "D4", "F4"), ("A#3", "D4", "F4", "A#4")),
        ("C2", ("A#3", "C4", "E4"), ("C4", "E4", "G4", "A#4")),
    )
    arp_order = (0, 2, 1, 3, 2, 1)
    for bar, (bass, pad_notes, arp) in enumerate(chords):
        b0 = bar * 4
        for k, note in enumerate(pad_notes):
            mix.add(place(beat, b0), pad(hz(note), 4.0 * beat / RATE, attack=1.0, release=1.8),
                    gain=0.10, pan=(-0.5, 0.0, 0.5)[k], rev=0.4)
        mix.add(place(beat, b0), pluck(hz(bass) * 2.0, 3.0 * beat / RATE, tau=1.2, index=0.4), gain=0.26, rev=0.15)
        for i, idx in enumerate(arp_order):
            mix.add(place(beat, b0 + 2.0 / 3.0 * i), bell(hz(arp[idx]) * 2.0, 1.4, index=0.45, ratio=3.0, itau=0.06),
                    gain=0.05, pan=(-0.3, 0.3)[i % 2], rev=0.45, echo=0.12)
    melody = (
        (0, 1.5, "C5"), (1.5, 0.5, "A4"), (2, 2, "F4"),
        (4, 1.5, "D5"), (5.5, 0.5, "C5"), (6, 2, "A4"),
        (8, 1, "A#4"), (9, 1, "D5"), (10, 1, "F5"), (11, 1, "D5"),
        (12, 3, "C5"),
        (16, 1.5, "A4"), (17.5, 0.5, "C5"), (18, 2, "F5"),
        (20, 1.5, "E5"), (21.5, 0.5, "C#5"), (22, 2, "A4"),
        (24, 1, "D5"), (25, 1, "C5"), (26, 1, "A#4"), (27, 1, "A4"),
        (28, 2, "G4"), (30, 2, "C5"),
    )
    for b, length, note in melody:
        mix.add(place(beat, b), flute(hz(note), length * beat / RATE * 0.92, attack=0.1, release=0.4),
                gain=0.15, pan=-0.1, rev=0.5, echo=0.2)
    left, right = mix.finish(room=0.86, damp=0.4, echo_delay=1.0 * beat / RATE, echo_feedback=0.3)
    return normalise([left, right], MUSIC_PEAK_DB)


# Index in the sound table -> (file purpose, renderer, is a loop).
SOUNDS = {
    0: ("click", sound_click, False),
    1: ("lobby_music", lobby_music, True),
    2: ("correct", sound_correct, False),
    3: ("wrong", sound_wrong, False),
    4: ("victory", sound_victory, False),
    5: ("defeat", sound_defeat, False),
    6: ("reward", sound_reward, False),
    7: ("level_up", sound_level_up, False),
    8: ("unlock", sound_unlock, False),
    9: ("hit", sound_hit, False),
    10: ("battle_music", battle_music, True),
    11: ("hero_down", sound_hero_down, False),
    12: ("critical", sound_critical, False),
    13: ("timer_tick", sound_tick, False),
    14: ("title_music", title_music, True),
    15: ("story_music", story_music, True),
}

# Cues that tell the player something went wrong, and the cheerful cues they must not outshout.
NEGATIVE = (3, 5, 11)
REFERENCE = (2, 4, 7)
# Peak level of an effect that should sit under everything else (dBFS).
QUIET_PEAK_DB = {13: -9.0}


def loudness_db(channels, window=0.05):
    """The loudest short stretch of a clip: RMS over 50 ms windows, in dBFS."""
    w = secs(window)
    best = 0.0
    for ch in channels:
        acc = 0.0
        sq = [v * v for v in ch]
        for i, v in enumerate(sq):
            acc += v
            if i >= w:
                acc -= sq[i - w]
            best = max(best, acc / w)
    return 10.0 * math.log10(max(best, 1e-12))


def scaled(channels, db):
    g = 10.0 ** (db / 20.0)
    return [[v * g for v in ch] for ch in channels]


# ---------------------------------------------------------------- files

def write_wav(path, channels):
    n = len(channels[0])
    with wave.open(path, "wb") as w:
        w.setnchannels(len(channels))
        w.setsampwidth(2)
        w.setframerate(RATE)
        chunk = 65536
        for s in range(0, n, chunk):
            frames = []
            for i in range(s, min(n, s + chunk)):
                for ch in channels:
                    v = int(round(ch[i] * 32767.0))
                    frames.append(32767 if v > 32767 else -32768 if v < -32768 else v)
            w.writeframes(struct.pack("<%dh" % len(frames), *frames))


def read_wav(path):
    with wave.open(path, "rb") as w:
        nch, n = w.getnchannels(), w.getnframes()
        data = struct.unpack("<%dh" % (n * nch), w.readframes(n))
    return [data[c::nch] for c in range(nch)], n


def seam_report(channels):
    """Compares the jump from the last sample to the first with the loop's ordinary steps."""
    worst = 0.0
    for ch in channels:
        steps = sorted(abs(ch[i + 1] - ch[i]) for i in range(0, len(ch) - 1, 7))
        typical = steps[int(len(steps) * 0.99)] or 1
        worst = max(worst, abs(ch[0] - ch[-1]) / typical)
    return worst


def file_loudness(n, tmp):
    """Loudness of a clip already in the sound folder (decoded with sox)."""
    ogg = os.path.join(OUT_DIR, "sound_%d_%s.ogg" % (n, SOUNDS[n][0]))
    back = os.path.join(tmp, "ref_%d.wav" % n)
    subprocess.run(["sox", ogg, back], check=True)
    return loudness_db([[v / 32768.0 for v in ch] for ch in read_wav(back)[0]])


def main(argv):
    for tool, package in (("oggenc", "vorbis-tools"), ("sox", "sox libsox-fmt-all")):
        if not shutil.which(tool):
            sys.exit("%s is missing: apt-get install %s" % (tool, package))
    wanted = [int(a) for a in argv] or sorted(SOUNDS)
    os.makedirs(OUT_DIR, exist_ok=True)
    with tempfile.TemporaryDirectory() as tmp:
        # The reference cues first: the negative ones are measured against them.
        wanted.sort(key=lambda n: (n not in REFERENCE, n))
        reference = {}
        for n in wanted:
            purpose, render, loop = SOUNDS[n]
            name = "sound_%d_%s" % (n, purpose)
            channels = render()
            if n in QUIET_PEAK_DB:
                channels = scaled(channels, QUIET_PEAK_DB[n] - EFFECT_PEAK_DB)
            if n in REFERENCE:
                reference[n] = loudness_db(channels)
            if n in NEGATIVE:
                ceiling = min(reference[r] if r in reference else file_loudness(r, tmp) for r in REFERENCE)
                over = loudness_db(channels) - ceiling
                if over > 0:
                    channels = scaled(channels, -over)
            wav = os.path.join(tmp, name + ".wav")
            ogg = os.path.join(OUT_DIR, name + ".ogg")
            write_wav(wav, channels)
            # A fixed stream serial keeps a rebuild byte-identical.
            subprocess.run(["oggenc", "--quiet", "-q", "6" if loop else "5", "-s", str(1000 + n),
                            "-o", ogg, wav], check=True)
            line = "%-26s %6.3f s  %s" % (name + ".ogg", len(channels[0]) / RATE,
                                          "stereo" if len(channels) == 2 else "mono")
            # Check what the game will decode: same length to the sample, and a clean seam.
            back = os.path.join(tmp, name + ".back.wav")
            subprocess.run(["sox", ogg, back], check=True)
            decoded, frames = read_wav(back)
            if frames != len(channels[0]):
                sys.exit("%s decodes to %d samples, not %d" % (ogg, frames, len(channels[0])))
            peak = max(max(abs(v) for v in ch) for ch in decoded) / 32768.0
            line += "  peak %5.1f dBFS  loudest 50 ms %5.1f dBFS" % (
                20.0 * math.log10(peak), loudness_db([[v / 32768.0 for v in ch] for ch in decoded]))
            if loop:
                line += "  seam jump %.2f x the 99th-percentile step" % seam_report(decoded)
            print(line, flush=True)


if __name__ == "__main__":
    main(sys.argv[1:])
