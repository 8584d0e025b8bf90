#!/usr/bin/env python3
"""Checks a recorded run: no clipped samples, and the rotor's 16 Hz blade beat in the loudness.

The beat is looked for from the rotor's start, read from the cue list beside the file when there is one."""
import math, os, struct, sys, wave

w = wave.open(sys.argv[1])
sr, n = w.getframerate(), w.getnframes()
raw = struct.unpack('<%dh' % (n * 2), w.readframes(n))
left = [raw[2 * i] / 32768 for i in range(n)]
clipped = sum(1 for v in left if abs(v) > 0.999)
cues = sys.argv[1] + ".cues.txt"
if os.path.exists(cues):
    starts = [float(line.split("\t")[0]) for line in open(cues) if "\tHelicopterLoop" in line]
    if starts:
        left = left[int(starts[0] * sr):]
        n = len(left)
win = sr // 200
env = [math.sqrt(sum(v * v for v in left[i:i + win]) / win) for i in range(0, n - win, win)]
mean = sum(env) / len(env)
env = [e - mean for e in env]
def power(f):
    re = sum(e * math.cos(2 * math.pi * f * k / 200) for k, e in enumerate(env))
    im = sum(e * math.sin(2 * math.pi * f * k / 200) for k, e in enumerate(env))
    return math.hypot(re, im)
freqs = [5 + 0.25 * k for k in range(141)]
powers = [power(f) for f in freqs]
best = max(range(len(freqs)), key=lambda k: powers[k])
median = sorted(powers)[len(powers) // 2]
print(f"length {n / sr:.2f} s, peak {max(abs(v) for v in left):.3f}, clipped samples {clipped}")
print(f"strongest beat {freqs[best]:.2f} Hz, {powers[best] / median:.1f} times the median")
ok = clipped == 0 and abs(freqs[best] - 16) < 0.6 and powers[best] > 4 * median
print("rotor loop present, no clipping" if ok else "FAILED")
sys.exit(0 if ok else 1)
