#!/usr/bin/env python3
"""Generates the start-up frame's art and sound clips (standard library only).

Writes under src/Zembo.Game/Assets/Resources:
  Sprites/App/SplashLogo.png, Sprites/App/Loading_0..9.png, Sprites/App/NoNet.png
  Audio/Click.wav, Audio/Bubble.wav, Audio/Bomb.wav, Audio/Upgrade.wav, Audio/BGM.wav,
  Audio/Pop_2..8.wav (a chain's rising pops), Audio/Clear.wav, Audio/TimeUp.wav, Audio/Tick.wav,
  Audio/Star.wav, Audio/Chest.wav, Audio/Goal.wav
Run from anywhere: python3 tools/app-assets/generate.py
"""
import math
import os
import random
import struct
import sys
import wave

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from uikit.drawing import in_polygon  # noqa: E402
from uikit.png import save_png  # noqa: E402

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "src", "Zembo.Game", "Assets", "Resources")
RATE = 22050


# --- images ---------------------------------------------------------------------------------

def render_png(path, width, height, pixel):
    """pixel(x, y) -> (r, g, b, a) floats 0..1, sampled 4x4 per pixel for smooth edges."""
    rows = bytearray()
    n = 4
    for y in range(height):
        rows.append(0)
        for x in range(width):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(n):
                for sx in range(n):
                    r, g, b, a = pixel(x + (sx + 0.5) / n, y + (sy + 0.5) / n)
                    acc[0] += r * a
                    acc[1] += g * a
                    acc[2] += b * a
                    acc[3] += a
            a = acc[3] / (n * n)
            if acc[3] > 0:
                r, g, b = acc[0] / acc[3], acc[1] / acc[3], acc[2] / acc[3]
            else:
                r = g = b = 0
            rows.extend(int(round(max(0, min(1, c)) * 255)) for c in (r, g, b, a))
    save_png(path, width, height, rows)


CLEAR = (0, 0, 0, 0)


def lerp(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(len(a)))


def splash_logo(x, y):
    # A round emblem, light top to deep bottom, with a white "Z" stroke and a soft ring.
    size = 512
    cx = cy = size / 2
    d = math.hypot(x - cx, y - cy)
    if d > 240:
        return CLEAR
    if d > 224:
        return (1, 1, 1, 0.9)
    top, bottom = (1.0, 0.62, 0.20, 1), (0.93, 0.24, 0.36, 1)
    base = lerp(top, bottom, y / size)
    z = [(150, 150), (362, 150), (362, 200), (222, 322), (362, 322), (362, 372),
         (150, 372), (150, 322), (290, 200), (150, 200)]
    if in_polygon(x, y, z):
        return (1, 1, 1, 1)
    shadow = [(px + 8, py + 10) for px, py in z]
    if in_polygon(x, y, shadow):
        return lerp(base, (0.35, 0.05, 0.15, 1), 0.45)
    return base


def loading_frame(index):
    # Ten dots on a ring; the bright head moves one dot per frame and the tail fades behind it.
    size = 128
    c = size / 2
    dots = 10
    def pixel(x, y):
        for k in range(dots):
            angle = -math.pi / 2 + 2 * math.pi * k / dots
            dx, dy = c + 44 * math.cos(angle), c + 44 * math.sin(angle)
            if math.hypot(x - dx, y - dy) <= 9:
                age = (index - k) % dots
                alpha = max(0.18, 1 - age * 0.12)
                return (1, 1, 1, alpha)
        return CLEAR
    return pixel


def no_net(x, y):
    # Three Wi-Fi arcs and a dot, struck through by a red slash.
    size = 256
    cx, cy = size / 2, 200
    sx, sy, ex, ey = 48, 40, 208, 216
    t = max(0, min(1, ((x - sx) * (ex - sx) + (y - sy) * (ey - sy)) / ((ex - sx) ** 2 + (ey - sy) ** 2)))
    if math.hypot(x - (sx + t * (ex - sx)), y - (sy + t * (ey - sy))) <= 11:
        return (0.95, 0.25, 0.25, 1)
    d = math.hypot(x - cx, y - cy)
    if d <= 18:
        return (1, 1, 1, 1)
    angle = math.degrees(math.atan2(cy - y, x - cx))
    if 45 <= angle <= 135:
        for r in (60, 105, 150):
            if abs(d - r) <= 12:
                return (1, 1, 1, 1)
    return CLEAR


# --- sounds ---------------------------------------------------------------------------------

def write_wav(path, samples):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1, min(1, s)) * 32000)) for s in samples))


# Peaks of the clips as written, as fractions of full scale. Two effects at once over the music stay
# below full scale (2 x 0.3 + 0.25 = 0.85), so the mix never clips, whatever overlaps.
EFFECT_PEAK = 0.3
MUSIC_PEAK = 0.25


def normalised(samples, peak):
    """Scales a clip so its loudest sample is exactly `peak`: mixing sums, so headroom is set here."""
    top = max(abs(s) for s in samples)
    return [s * peak / top for s in samples]


def tone(freq_from, freq_to, seconds, volume=0.6, attack=0.005, shape=math.sin):
    n = int(RATE * seconds)
    phase = 0.0
    out = []
    for i in range(n):
        t = i / n
        freq = freq_from + (freq_to - freq_from) * t
        phase += 2 * math.pi * freq / RATE
        env = min(1, i / (RATE * attack)) * (1 - t) ** 2
        out.append(volume * env * shape(phase))
    return out


def mix(*tracks):
    length = max(len(t) for t in tracks)
    return [sum(t[i] for t in tracks if i < len(t)) for i in range(length)]


def delayed(track, seconds):
    return [0.0] * int(RATE * seconds) + track


def bomb():
    rnd = random.Random(7)
    n = int(RATE * 0.35)
    out, low = [], 0.0
    for i in range(n):
        t = i / n
        low += (rnd.uniform(-1, 1) - low) * 0.08
        thump = math.sin(2 * math.pi * (90 - 50 * t) * i / RATE)
        out.append(0.9 * (1 - t) ** 3 * (0.6 * thump + 0.9 * low))
    return out


def note(midi):
    return 440 * 2 ** ((midi - 69) / 12)


def bell(freq, seconds, volume=0.5):
    """A struck tone with two soft overtones, dying away."""
    n = int(RATE * seconds)
    out = []
    for i in range(n):
        t = i / RATE
        env = min(1, t / 0.004) * math.exp(-t * 6 / seconds)
        out.append(volume * env * (math.sin(2 * math.pi * freq * t) + 0.35 * math.sin(4 * math.pi * freq * t)
                                   + 0.12 * math.sin(6 * math.pi * freq * t)))
    return out


def pop(step):
    # The bubble's pop a whole tone higher for each further bubble of the stroke.
    r = 2 ** (2 * step / 12)
    return tone(700 * r, 1400 * r, 0.09, 0.6)


def clear():
    # Up a bright major arpeggio to the octave, the top note held and shimmering.
    parts = [delayed(bell(note(m), 0.35 if k < 3 else 0.7), 0.07 * k) for k, m in enumerate((72, 76, 79, 84))]
    return mix(*parts, delayed(bell(note(91), 0.5, 0.25), 0.28))


def time_up():
    # Two falling tones, the second lower and longer: the time is gone, not a fault.
    return mix(tone(523, 440, 0.25, 0.6, shape=lambda p: math.sin(p) + 0.3 * math.sin(3 * p)),
               delayed(tone(392, 311, 0.45, 0.6, shape=lambda p: math.sin(p) + 0.3 * math.sin(3 * p)), 0.22))


def tick():
    return tone(3200, 2600, 0.025, 0.5)


def star():
    return mix(bell(note(88), 0.4), delayed(bell(note(95), 0.35, 0.3), 0.05))


def chest():
    # A lid thump and a run of coins spilling out.
    rnd = random.Random(11)
    coins = [delayed(bell(note(rnd.choice((84, 86, 88, 91, 93, 96))), 0.18, 0.35), 0.12 + 0.055 * k) for k in range(10)]
    return mix(tone(160, 90, 0.12, 0.8), *coins)


def goal():
    # A short fanfare: two quick notes and a held one, a fifth apart.
    return mix(bell(note(79), 0.15), delayed(bell(note(79), 0.15), 0.12), delayed(bell(note(86), 0.6), 0.24),
               delayed(bell(note(91), 0.6, 0.3), 0.24))


def bgm():
    # A gentle eight-bar loop: plucked notes over a soft bass, ending where it starts.
    notes = [72, 76, 79, 76, 74, 77, 81, 77, 72, 76, 79, 84, 79, 76, 74, 71]
    bass = [48, 48, 53, 53, 48, 48, 55, 55]
    beat = 0.25
    total = int(RATE * beat * len(notes))
    out = [0.0] * total
    def add(midi, start, length, vol, harmonics):
        f = 440 * 2 ** ((midi - 69) / 12)
        s0 = int(start * RATE)
        for i in range(int(length * RATE)):
            if s0 + i >= total:
                break
            t = i / RATE
            env = min(1, t / 0.01) * math.exp(-t * 5)
            out[s0 + i] += vol * env * sum(a * math.sin(2 * math.pi * f * k * t) for k, a in harmonics)
    for k, m in enumerate(notes):
        add(m, k * beat, beat * 1.5, 0.22, [(1, 1.0), (2, 0.3), (3, 0.1)])
    for k, m in enumerate(bass):
        add(m, k * beat * 2, beat * 2, 0.25, [(1, 1.0), (2, 0.15)])
    return out


def main():
    sprites = os.path.join(ROOT, "Sprites", "App")
    render_png(os.path.join(sprites, "SplashLogo.png"), 512, 512, splash_logo)
    for i in range(10):
        render_png(os.path.join(sprites, f"Loading_{i}.png"), 128, 128, loading_frame(i))
    render_png(os.path.join(sprites, "NoNet.png"), 256, 256, no_net)

    audio = os.path.join(ROOT, "Audio")
    write_wav(os.path.join(audio, "Click.wav"), normalised(tone(2400, 1800, 0.03, 0.5), EFFECT_PEAK * 0.8))
    write_wav(os.path.join(audio, "Bubble.wav"), normalised(tone(700, 1400, 0.09, 0.6), EFFECT_PEAK))
    write_wav(os.path.join(audio, "Bomb.wav"), normalised(bomb(), EFFECT_PEAK))
    write_wav(os.path.join(audio, "Upgrade.wav"), normalised(
        mix(tone(523, 523, 0.12), delayed(tone(659, 659, 0.12), 0.08), delayed(tone(784, 784, 0.25), 0.16)), EFFECT_PEAK))
    write_wav(os.path.join(audio, "BGM.wav"), normalised(bgm(), MUSIC_PEAK))
    for step in range(1, 8):
        write_wav(os.path.join(audio, f"Pop_{step + 1}.wav"), normalised(pop(step), EFFECT_PEAK))
    for name, clip, peak in (("Clear", clear(), EFFECT_PEAK), ("TimeUp", time_up(), EFFECT_PEAK), ("Tick", tick(), EFFECT_PEAK * 0.6),
                             ("Star", star(), EFFECT_PEAK), ("Chest", chest(), EFFECT_PEAK), ("Goal", goal(), EFFECT_PEAK)):
        write_wav(os.path.join(audio, name + ".wav"), normalised(clip, peak))


if __name__ == "__main__":
    main()
