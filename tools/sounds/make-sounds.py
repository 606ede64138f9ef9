#!/usr/bin/env python3
"""Makes Tumblewick's music and sound effects from nothing but arithmetic.

    python3 tools/sounds/make-sounds.py [OUTPUT_FOLDER]

Writes WAV files into src/Tumblewick/Content/sounds/ (or OUTPUT_FOLDER): the effects mono,
16-bit, 22050 Hz; the music stereo at 44100 Hz, compressed four to one as IMA ADPCM, which the
game's sound library plays as it is and loops sample-exactly:

    bgm.wav      24 s calm loop, 8 bars at 80 beats a minute
    click.wav    a soft wooden tock: buttons and the launch
    plus.wav     a rising two-note chime: a ball gained
    minus.wav    a falling hum: a ball lost
    success.wav  a bell arpeggio: the stage is cleared
    key.wav      a glassy clink and shatter: a key breaks its barrier

Only the standard library is used and every random draw is seeded, so the same script always
writes the same bytes.

The music loops without a seam: it is rendered into a ring of exactly one loop's length, so a
note (or an echo) that rings past the end carries on at the start. The signal is periodic by
construction and the last sample leads into the first as smoothly as any two samples inside.
Its length is a whole number of ADPCM blocks, and the encoder starts the loop in the state its
end leaves, so the compressed loop has no seam either.
"""

import math
import os
import random
import struct
import sys
import wave

HERE = os.path.dirname(os.path.abspath(__file__))
DEFAULT_OUT = os.path.normpath(os.path.join(HERE, "..", "..", "src", "Tumblewick", "Content", "sounds"))

TAU = 2.0 * math.pi
EFFECT_RATE = 22050
# The music is full band: bells with bright partials and a breath of air up to the top octave.
MUSIC_RATE = 44100
# Samples per channel in one ADPCM block: the loop (24 s, 1 058 400 samples) is exactly 2400 of
# them, and a block of 441 is 448 bytes in stereo (4 bytes of header and 220 of data a channel).
ADPCM_BLOCK = 441


def midi(note):
    return 440.0 * 2.0 ** ((note - 69) / 12.0)


def write_wav(path, samples, rate, peak):
    """Scales the samples so their largest magnitude is `peak` (of full scale) and writes them."""
    top = max(abs(s) for s in samples) or 1.0
    gain = peak / top
    frames = bytearray()
    for s in samples:
        v = int(round(s * gain * 32767.0))
        frames += struct.pack("<h", max(-32767, min(32767, v)))
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(bytes(frames))


IMA_STEPS = [
    7, 8, 9, 10, 11, 12, 13, 14, 16, 17, 19, 21, 23, 25, 28, 31, 34, 37, 41, 45, 50, 55, 60, 66, 73, 80, 88, 97, 107, 118,
    130, 143, 157, 173, 190, 209, 230, 253, 279, 307, 337, 371, 408, 449, 494, 544, 598, 658, 724, 796, 876, 963, 1060,
    1166, 1282, 1411, 1552, 1707, 1878, 2066, 2272, 2499, 2749, 3024, 3327, 3660, 4026, 4428, 4871, 5358, 5894, 6484,
    7132, 7845, 8630, 9493, 10442, 11487, 12635, 13899, 15289, 16818, 18500, 20350, 22385, 24623, 27086, 29794, 32767,
]
IMA_INDEX = [-1, -1, -1, -1, 2, 4, 6, 8]


def ima_nibble(sample, predicted, index):
    """One IMA ADPCM step: the nibble for `sample`, and the decoder's new prediction and index."""
    step = IMA_STEPS[index]
    diff = sample - predicted
    nibble = 0
    if diff < 0:
        nibble = 8
        diff = -diff
    delta = step >> 3
    if diff >= step:
        nibble |= 4
        diff -= step
        delta += step
    step >>= 1
    if diff >= step:
        nibble |= 2
        diff -= step
        delta += step
    step >>= 1
    if diff >= step:
        nibble |= 1
        delta += step
    predicted = predicted - delta if nibble & 8 else predicted + delta
    predicted = max(-32768, min(32767, predicted))
    index = max(0, min(88, index + IMA_INDEX[nibble & 7]))
    return nibble, predicted, index


def ima_encode(channels, block):
    """IMA ADPCM blocks of `block` samples a channel, channels interleaved in 4-byte runs as WAV keeps them.

    Each channel starts the loop with the step index its own last block ends on (found by one
    pass over the loop first), so the loop joins itself in the compressed form too.
    """
    n = len(channels[0])
    assert n % block == 0
    start_index = []
    for data in channels:
        predicted, index = data[0], 0
        for v in data:
            _, predicted, index = ima_nibble(v, predicted, index)
        start_index.append(index)
    out = bytearray()
    state = [[data[0], start_index[c]] for c, data in enumerate(channels)]
    for b in range(0, n, block):
        nibbles = []
        for c, data in enumerate(channels):
            # the header holds the block's first sample exactly
            predicted, index = data[b], state[c][1]
            out += struct.pack("<hBB", predicted, index, 0)
            ch = []
            for i in range(b + 1, b + block):
                nib, predicted, index = ima_nibble(data[i], predicted, index)
                ch.append(nib)
            state[c] = [predicted, index]
            nibbles.append(ch)
        for run in range(0, block - 1, 8):
            for ch in nibbles:
                for k in range(run, run + 8, 2):
                    out.append(ch[k] | (ch[k + 1] << 4))
    return bytes(out)


def write_adpcm_wav(path, left, right, rate, peak):
    """Scales both channels together to `peak` of full scale and writes them as a stereo IMA ADPCM WAV."""
    top = max(max(abs(s) for s in left), max(abs(s) for s in right)) or 1.0
    gain = peak * 32767.0 / top
    channels = [[int(round(s * gain)) for s in data] for data in (left, right)]
    data = ima_encode(channels, ADPCM_BLOCK)
    block_align = 2 * (4 + (ADPCM_BLOCK - 1) // 2)
    n = len(left)
    fmt = struct.pack("<HHIIHHHH", 0x11, 2, rate, rate * block_align // ADPCM_BLOCK, block_align, 4, 2, ADPCM_BLOCK)
    fact = struct.pack("<I", n)
    body = b"WAVE" + b"fmt " + struct.pack("<I", len(fmt)) + fmt + b"fact" + struct.pack("<I", 4) + fact
    body += b"data" + struct.pack("<I", len(data)) + data
    with open(path, "wb") as f:
        f.write(b"RIFF" + struct.pack("<I", len(body)) + body)


def fade_edges(buf, rate, fade_in=0.002, fade_out=0.015):
    """An effect starts and ends at silence, so it never clicks on or off."""
    n_in = max(1, int(fade_in * rate))
    n_out = max(1, int(fade_out * rate))
    for i in range(min(n_in, len(buf))):
        buf[i] *= i / n_in
    for i in range(min(n_out, len(buf))):
        buf[len(buf) - 1 - i] *= i / n_out
    return buf


class Biquad:
    """A band-pass filter (constant peak gain) from the usual audio cookbook formulas."""

    def __init__(self, rate, centre, q):
        w0 = TAU * centre / rate
        alpha = math.sin(w0) / (2.0 * q)
        a0 = 1.0 + alpha
        self.b0, self.b1, self.b2 = alpha / a0, 0.0, -alpha / a0
        self.a1, self.a2 = -2.0 * math.cos(w0) / a0, (1.0 - alpha) / a0
        self.x1 = self.x2 = self.y1 = self.y2 = 0.0

    def __call__(self, x):
        y = self.b0 * x + self.b1 * self.x1 + self.b2 * self.x2 - self.a1 * self.y1 - self.a2 * self.y2
        self.x2, self.x1, self.y2, self.y1 = self.x1, x, self.y1, y
        return y


def bell(freq, t, decay, brightness=1.0, glass=0.0):
    """A soft electric-piano bell: a sine whose tone is bent by a second sine that dies away faster;
    `glass` adds a partial high above it that rings only in the first moment of the strike."""
    index = brightness * 1.6 * math.exp(-t / (decay * 0.35))
    body = math.sin(TAU * freq * t + index * math.sin(TAU * freq * t)) * math.exp(-t / decay)
    if glass:
        body += glass * brightness * math.sin(TAU * 7.02 * freq * t) * math.exp(-t / 0.12)
    return body


# ---------------------------------------------------------------- music

BPM = 80
BEAT = 60.0 / BPM
BARS = 8
LOOP_SECONDS = BARS * 4 * BEAT  # 24 s

# One chord a bar: pad voicing, bass root.
CHORDS = [
    ([53, 57, 60, 64], 41),  # F maj7
    ([52, 57, 60, 67], 45),  # A m7
    ([53, 57, 60, 62], 38),  # D m7
    ([53, 57, 58, 62], 46),  # Bb maj7
    ([53, 58, 62, 67], 43),  # G m7
    ([52, 57, 60, 67], 45),  # A m7
    ([53, 57, 58, 62], 46),  # Bb maj7
    ([55, 60, 65, 67], 48),  # C sus4, turning to C on beat 3
]

# The tune: (eighth within the bar, note, loudness), one list a bar.
TUNE = [
    [(0, 69, 1.0), (2, 72, 0.7), (4, 76, 0.85), (7, 72, 0.6)],
    [(0, 76, 1.0), (3, 74, 0.6), (4, 72, 0.8), (6, 69, 0.65)],
    [(0, 77, 1.0), (2, 76, 0.7), (4, 74, 0.85), (6, 69, 0.6)],
    [(0, 74, 1.0), (3, 77, 0.7), (4, 81, 0.9)],
    [(0, 79, 1.0), (2, 77, 0.7), (4, 74, 0.85), (6, 70, 0.6)],
    [(0, 72, 1.0), (2, 76, 0.7), (4, 79, 0.85), (6, 76, 0.6)],
    [(0, 77, 1.0), (2, 74, 0.7), (4, 72, 0.85), (6, 69, 0.6)],
    [(0, 67, 0.9), (2, 72, 0.7), (3, 77, 0.6), (4, 76, 0.85), (6, 67, 0.55)],
]


def pan_gains(pan):
    """Equal-power gains (left, right) for a place from -1 (left) to 1 (right)."""
    angle = (pan + 1.0) * math.pi / 4.0
    return math.cos(angle), math.sin(angle)


class Ring:
    """One loop of stereo sound; whatever is written past its end comes round to its start."""

    def __init__(self, seconds, rate):
        self.rate = rate
        self.n = int(round(seconds * rate))
        self.left = [0.0] * self.n
        self.right = [0.0] * self.n

    def add(self, start, length, voice, pan=0.0):
        """Adds voice(t) for t in [0, length) seconds from `start` seconds on, placed at `pan`."""
        first = int(round(start * self.rate))
        count = int(length * self.rate)
        left, right, n, rate = self.left, self.right, self.n, self.rate
        gl, gr = pan_gains(pan)
        # every note eases in over a few milliseconds and out over its last few, so none clicks
        rise, fall = int(0.004 * rate), int(0.04 * rate)
        for i in range(count):
            v = min(1.0, i / rise, (count - 1 - i) / fall) * voice(i / rate)
            j = (first + i) % n
            left[j] += gl * v
            right[j] += gr * v


def pad_voice(freq, hold, amp):
    attack, release = 1.4, 2.2

    def voice(t):
        if t < attack:
            env = 0.5 - 0.5 * math.cos(math.pi * t / attack)
        elif t < hold:
            env = 1.0
        else:
            env = 0.5 + 0.5 * math.cos(math.pi * min(1.0, (t - hold) / release))
        # two slightly detuned sines breathe against each other; a quiet octave adds air
        s = math.sin(TAU * freq * t) + math.sin(TAU * freq * 1.0035 * t + 1.0) + 0.22 * math.sin(TAU * 2.0 * freq * t)
        return amp * env * s

    return voice, hold + release


def bass_voice(freq, hold, amp):
    def voice(t):
        env = min(1.0, t / 0.015) * math.exp(-t / 1.1)
        if t > hold:
            env *= max(0.0, 1.0 - (t - hold) / 0.25)
        return amp * env * (math.sin(TAU * freq * t) + 0.25 * math.sin(TAU * 2.0 * freq * t))

    return voice, hold + 0.25


def make_music():
    """The loop in stereo: pads spread across, bass in the middle, the tune near the middle with
    its echoes answering from side to side, and a faint breath of air, different on each side."""
    pads = Ring(LOOP_SECONDS, MUSIC_RATE)
    bass = Ring(LOOP_SECONDS, MUSIC_RATE)
    bells = Ring(LOOP_SECONDS, MUSIC_RATE)
    spread = [-0.55, -0.2, 0.2, 0.55]
    bar = 4 * BEAT
    for b, (voicing, root) in enumerate(CHORDS):
        start = b * bar
        notes = voicing
        if b == 7:
            # the suspended fourth falls to the third halfway through the last bar
            for k, note in enumerate([55, 60, 67]):
                v, length = pad_voice(midi(note), bar, 0.16)
                pads.add(start, length, v, spread[k])
            v, length = pad_voice(midi(65), bar / 2, 0.16)
            pads.add(start, length, v, spread[3])
            v, length = pad_voice(midi(64), bar / 2, 0.16)
            pads.add(start + bar / 2, length, v, spread[3])
        else:
            for k, note in enumerate(notes):
                v, length = pad_voice(midi(note), bar, 0.16)
                pads.add(start, length, v, spread[k])
        v, length = bass_voice(midi(root), 1.5 * BEAT, 0.55)
        bass.add(start, length, v)
        v, length = bass_voice(midi(root + 12 if root < 43 else root), 1.5 * BEAT, 0.35)
        bass.add(start + 2 * BEAT, length, v)
        for j, (eighth, note, loud) in enumerate(TUNE[b]):
            f = midi(note)
            bells.add(start + eighth * BEAT / 2, 3.0, lambda t, f=f, loud=loud: 0.42 * loud * bell(f, t, 0.9, 0.8, glass=0.2), 0.15 if j % 2 else -0.15)

    delay = int(round(3 * BEAT / 2 * MUSIC_RATE))
    # the tune is placed near the middle: its echoes work on its sum, and go left, right, left...
    tune = [a + c for a, c in zip(bells.left, bells.right)]
    echo_left, echo_right = echo(tune, delay, gain=0.38, repeats=7)
    air_left, air_right = air(pads.n, seed_left=7, seed_right=11)
    left = [p + q + r + e + a for p, q, r, e, a in zip(pads.left, bass.left, bells.left, echo_left, air_left)]
    right = [p + q + r + e + a for p, q, r, e, a in zip(pads.right, bass.right, bells.right, echo_right, air_right)]
    return left, right


def echo(data, delay, gain, repeats):
    """Echoes of a loop, round the ring: each repeat `delay` samples later, quieter and duller,
    from the side opposite the one before. Returns the echoes alone, left and right."""
    n = len(data)
    left, right = [0.0] * n, [0.0] * n
    copy = list(data)
    for k in range(1, repeats + 1):
        # soften each repeat a little more (a circular three-tap smoothing)
        copy = [0.25 * copy[i - 1] + 0.5 * copy[i] + 0.25 * copy[(i + 1) % n] for i in range(n)]
        gl, gr = pan_gains(-0.6 if k % 2 else 0.6)
        g = gain ** k
        shift = (k * delay) % n
        for i in range(n):
            v = g * copy[(i - shift) % n]
            left[i] += gl * v
            right[i] += gr * v
    return left, right


def air(n, seed_left, seed_right):
    """A breath of high noise, far under the tune, swelling with each bar: the top octaves that give
    the loop its air. Each side has its own noise, so it spreads wide; it is high-passed round the
    ring twice, so the filter's state at the end is the one the start began with."""
    sides = []
    for seed in (seed_left, seed_right):
        rnd = random.Random(seed)
        noise = [rnd.uniform(-1.0, 1.0) for _ in range(n)]
        # a two-pole high pass at about 7 kHz: first differences, twice, lightly smoothed
        out = [0.0] * n
        x1 = x2 = y1 = 0.0
        for _ in range(2):
            for i in range(n):
                x = noise[i]
                y = 0.55 * (y1 + x - x1) - 0.15 * (x - 2 * x1 + x2)
                x2, x1, y1 = x1, x, y
                out[i] = y
        bar = n / BARS
        sides.append([0.03 * (0.6 + 0.4 * math.sin(TAU * (i % bar) / bar)) * out[i] for i in range(n)])
    return sides[0], sides[1]


# ---------------------------------------------------------------- effects

def render(seconds, rate, voice):
    return [voice(i / rate) for i in range(int(seconds * rate))]


def make_click():
    rnd = random.Random(1)
    noise = [rnd.uniform(-1, 1) for _ in range(200)]

    def voice(t):
        f = 700.0 + 800.0 * math.exp(-t / 0.006)
        # the pitch falls fast, so integrate it: phase = 700 t + 800 * 0.006 * (1 - e^(-t/0.006))
        phase = TAU * (700.0 * t + 800.0 * 0.006 * (1.0 - math.exp(-t / 0.006)))
        body = math.sin(phase) + 0.3 * math.sin(2.3 * phase)
        tick = noise[int(t * EFFECT_RATE)] * math.exp(-t / 0.0015) if t < 200 / EFFECT_RATE else 0.0
        return (body * math.exp(-t / 0.018) + 0.5 * tick) * min(1.0, t / 0.0008)

    return fade_edges(render(0.09, EFFECT_RATE, voice), EFFECT_RATE, fade_out=0.01)


def make_plus():
    notes = [(0.0, midi(83), 0.8), (0.085, midi(88), 1.0)]  # B5 then E6

    def voice(t):
        s = 0.0
        for start, f, loud in notes:
            if t >= start:
                u = t - start
                s += loud * (bell(f, u, 0.22, 1.0) + 0.25 * bell(2.0 * f, u, 0.12, 0.5)) * min(1.0, u / 0.002)
        return s

    return fade_edges(render(0.6, EFFECT_RATE, voice), EFFECT_RATE, fade_out=0.05)


def make_minus():
    length = 0.55
    state = {"phase": 0.0, "last": 0.0}

    def voice(t):
        # a hum that sags from 520 Hz to 150 Hz with a slow wobble, like air leaving
        f = 150.0 + 370.0 * math.exp(-t / 0.16)
        f *= 1.0 + 0.03 * math.sin(TAU * 11.0 * t)
        state["phase"] += TAU * f * (t - state["last"])
        state["last"] = t
        p = state["phase"]
        s = math.sin(p) + 0.18 * math.sin(3.0 * p) + 0.08 * math.sin(5.0 * p)
        env = min(1.0, t / 0.01) * (1.0 - t / length) ** 1.5
        return s * env

    return fade_edges(render(length, EFFECT_RATE, voice), EFFECT_RATE)


def make_success():
    # C5 E5 G5 C6, then the top note again an octave up as a sparkle
    notes = [(0.0, 72, 0.8), (0.09, 76, 0.8), (0.18, 79, 0.85), (0.27, 84, 1.0), (0.45, 91, 0.35)]
    length = 1.6

    def voice(t):
        s = 0.0
        for start, note, loud in notes:
            if t >= start:
                u = t - start
                f = midi(note)
                s += loud * (bell(f, u, 0.55, 1.0) + 0.2 * bell(2.0 * f, u, 0.25, 0.4)) * min(1.0, u / 0.003)
        return s * (1.0 - max(0.0, t - (length - 0.3)) / 0.3)

    return fade_edges(render(length, EFFECT_RATE, voice), EFFECT_RATE)


def make_key():
    rnd = random.Random(7)
    length = 0.7
    shards = Biquad(EFFECT_RATE, 3200.0, 1.2)
    crack = Biquad(EFFECT_RATE, 900.0, 0.9)
    out = []
    # (all below half the sample rate, so nothing folds back as a stray tone)
    partials = [(2093.0, 1.0, 0.18), (2093.0 * 2.76, 0.5, 0.1), (2093.0 * 3.9, 0.2, 0.05)]
    for i in range(int(length * EFFECT_RATE)):
        t = i / EFFECT_RATE
        white = rnd.uniform(-1.0, 1.0)
        # a glassy clink (inharmonic, like struck metal) ...
        clink = sum(a * math.sin(TAU * f * t) * math.exp(-t / d) for f, a, d in partials)
        # ... a short crack, then shards of noise that patter out
        burst = 1.6 * crack(white) * math.exp(-t / 0.012)
        patter = shards(white) * math.exp(-t / 0.09) * (0.6 + 0.4 * math.sin(TAU * 23.0 * t) ** 2)
        out.append((clink + burst + 1.4 * patter) * min(1.0, t / 0.001))
    return fade_edges(out, EFFECT_RATE, fade_out=0.04)


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else DEFAULT_OUT
    os.makedirs(out, exist_ok=True)
    # peaks: the effects sit well above the music, which stays in the background
    write_wav(os.path.join(out, "click.wav"), make_click(), EFFECT_RATE, 0.55)
    write_wav(os.path.join(out, "plus.wav"), make_plus(), EFFECT_RATE, 0.7)
    write_wav(os.path.join(out, "minus.wav"), make_minus(), EFFECT_RATE, 0.7)
    write_wav(os.path.join(out, "success.wav"), make_success(), EFFECT_RATE, 0.75)
    write_wav(os.path.join(out, "key.wav"), make_key(), EFFECT_RATE, 0.7)
    left, right = make_music()
    write_adpcm_wav(os.path.join(out, "bgm.wav"), left, right, MUSIC_RATE, 0.42)
    for name in sorted(os.listdir(out)):
        if name.endswith(".wav"):
            print(f"{name:12} {os.path.getsize(os.path.join(out, name)):>8} bytes")


if __name__ == "__main__":
    main()
