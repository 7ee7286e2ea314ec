#!/usr/bin/env python3
"""Levels of the game's sounds, in dBFS (0 dBFS = a full-scale square wave's RMS and peak).

  scripts/sound-levels.py files [FOLDER]       every WAV in FOLDER (Content/Sounds), at the
                                               volume sounds.json gives its player
  scripts/sound-levels.py record MIX EVENTS [ALONE EVENTS2]
                                               recordings of the game (scripts/record-sound.sh):
                                               from MIX the music's RMS away from the actions and
                                               the max peak; for each action (EVENTS: "seconds
                                               name" lines) its peak and loudest short-term RMS,
                                               in the mix and, from ALONE (music off), on its own

Short-term RMS is taken over 50 ms: an effect's loudness is its loudest 50 ms wherever they
start, the music's level the RMS of its windows away from the effects.
Only the standard library is used, so the script runs wherever python3 does.
"""
import array
import json
import math
import os
import re
import sys
import wave

WINDOW = 0.05


def read(path):
    """Mono float samples in [-1, 1) and the rate; stereo is averaged."""
    with wave.open(path, "rb") as w:
        if w.getsampwidth() != 2:
            raise SystemExit(f"{path}: only 16-bit PCM is read")
        channels, rate = w.getnchannels(), w.getframerate()
        data = array.array("h", w.readframes(w.getnframes()))
    if sys.byteorder == "big":
        data.byteswap()
    if channels == 1:
        return [s / 32768.0 for s in data], rate
    return [sum(data[i:i + channels]) / channels / 32768.0 for i in range(0, len(data), channels)], rate


def db(x):
    return 20 * math.log10(x) if x > 0 else float("-inf")


def rms(samples):
    return math.sqrt(sum(s * s for s in samples) / len(samples)) if samples else 0.0


def windows(samples, rate):
    """RMS of each 50 ms window, laid end to end: the music's steady level."""
    n = max(1, int(rate * WINDOW))
    return [rms(samples[i:i + n]) for i in range(0, len(samples) - n + 1, n)]


def loudest(samples, rate):
    """RMS of the loudest 50 ms, wherever the window starts: a short sound's level."""
    n = max(1, int(rate * WINDOW))
    if len(samples) < n:
        return rms(samples)
    total = sum(s * s for s in samples[:n])
    best = total
    for i in range(n, len(samples)):
        total += samples[i] * samples[i] - samples[i - n] * samples[i - n]
        best = max(best, total)
    return math.sqrt(max(best, 0.0) / n)


def peak(samples):
    return max((abs(s) for s in samples), default=0.0)


def volumes(folder):
    """The volume sounds.json plays each file at: the loudest player that holds it."""
    path = os.path.join(folder, "sounds.json")
    if not os.path.exists(path):
        return {}
    text = re.sub(r"//[^\n]*", "", open(path, encoding="utf-8").read())
    text = re.sub(r",(\s*[}\]])", r"\1", text)
    data = json.loads(text)
    found = {}

    def note(clip, volume):
        if clip:
            found[clip] = max(found.get(clip, 0.0), volume)

    def player(p, default=1.0):
        note(p.get("clip"), p.get("volume", default))

    for p in data.get("controller", {}).values():
        player(p)
    m = data.get("manager", {})
    effect = m.get("EffectSource", {}).get("volume", 1.0)
    for clip in m.get("clips", {}).values():
        if not clip.startswith("music_"):
            note(clip, effect)
    for key in ("musicMenu", "musicGameplay"):
        for p in m.get(key, []):
            player(p)
    for p in m.get("players", {}).values():
        player(p)
    return found


def files(folder):
    gains = volumes(folder)
    print(f"{'file':20} {'volume':>6} {'peak':>7} {'RMS':>7} {'loudest':>7}   (dBFS at that volume)")
    worst = float("-inf")
    for name in sorted(os.listdir(folder)):
        if not name.endswith(".wav"):
            continue
        samples, rate = read(os.path.join(folder, name))
        g = gains.get(name, 1.0)
        p = peak(samples)
        worst = max(worst, db(p))
        loud = loudest(samples, rate)
        print(f"{name:20} {g:6.2f} {db(p * g):7.1f} {db(rms(samples) * g):7.1f} {db(loud * g):7.1f}")
    print(f"highest peak in a file (full scale): {worst:.1f} dBFS")


def load_events(path):
    events = []
    for line in open(path, encoding="utf-8"):
        parts = line.split(None, 1)
        if len(parts) == 2:
            events.append((float(parts[0]), parts[1].strip()))
    return events


def after(samples, rate, t):
    """What follows an action: from 0.2 s before (the clocks are a few ms apart) to 1.5 s after."""
    return samples[max(0, int((t - 0.2) * rate)):int((t + 1.5) * rate)]


def record(mix_path, mix_events, alone_path=None, alone_events=None):
    samples, rate = read(mix_path)
    events = load_events(mix_events)
    w = windows(samples, rate)
    # The music alone: every window away from the actions, after the first sound arrives.
    busy = set()
    for t, _ in events:
        busy.update(range(int((t - 0.2) / WINDOW), int((t + 1.5) / WINDOW) + 1))
    first = next((k for k, v in enumerate(w) if v > 1e-4), len(w))
    quiet = [v for k, v in enumerate(w) if k >= first and k not in busy]
    music = math.sqrt(sum(v * v for v in quiet) / len(quiet)) if quiet else 0.0
    print(f"mix: {len(samples) / rate:.1f} s at {rate} Hz; music RMS {db(music):.1f} dBFS "
          f"(its loudest 50 ms {db(max(quiet, default=0)):.1f}); max peak {db(peak(samples)):.1f} dBFS, "
          f"{sum(1 for s in samples if abs(s) >= 0.9999)} samples at full scale")
    for t, name in events:
        part = after(samples, rate, t)
        print(f"  {t:6.2f} s {name:8} in the mix: peak {db(peak(part)):6.1f}, loudest 50 ms {db(loudest(part, rate)):6.1f}")
    if alone_path is None:
        return
    samples, rate = read(alone_path)
    print(f"alone (music off): max peak {db(peak(samples)):.1f} dBFS")
    for t, name in load_events(alone_events):
        part = after(samples, rate, t)
        loud = loudest(part, rate)
        print(f"  {t:6.2f} s {name:8} peak {db(peak(part)):6.1f}, loudest 50 ms {db(loud):6.1f} "
              f"({db(loud) - db(music):+.1f} dB over the music's RMS)")


def main(argv):
    root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
    if len(argv) in (4, 6) and argv[1] == "record":
        record(*argv[2:])
    elif len(argv) >= 2 and argv[1] == "files":
        files(argv[2] if len(argv) > 2 else os.path.join(root, "Content", "Sounds"))
    else:
        print(__doc__)


if __name__ == "__main__":
    main(sys.argv)
