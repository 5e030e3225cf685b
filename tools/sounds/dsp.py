"""Small stdlib-only DSP kit for the game's sound generators: noise, biquads, envelopes, WAV/OGG output."""
import array
import math
import os
import random
import subprocess
import sys
import tempfile
import wave

RATE = 44100


def noise(n, rng):
    return [rng.uniform(-1.0, 1.0) for _ in range(n)]


class Biquad:
    """RBJ cookbook biquad; kind is lowpass, highpass or bandpass (constant 0 dB peak)."""

    def __init__(self, kind, freq, q=0.707):
        w = 2 * math.pi * freq / RATE
        alpha = math.sin(w) / (2 * q)
        c = math.cos(w)
        if kind == 'lowpass':
            b = [(1 - c) / 2, 1 - c, (1 - c) / 2]
        elif kind == 'highpass':
            b = [(1 + c) / 2, -(1 + c), (1 + c) / 2]
        elif kind == 'bandpass':
            b = [alpha, 0.0, -alpha]
        else:
            raise ValueError(kind)
        a0 = 1 + alpha
        self.b = [x / a0 for x in b]
        self.a = [-2 * c / a0, (1 - alpha) / a0]

    def run(self, xs):
        b0, b1, b2 = self.b
        a1, a2 = self.a
        x1 = x2 = y1 = y2 = 0.0
        out = []
        for x in xs:
            y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2
            x2, x1, y2, y1 = x1, x, y1, y
            out.append(y)
        return out


def filt(xs, kind, freq, q=0.707, passes=1):
    for _ in range(passes):
        xs = Biquad(kind, freq, q).run(xs)
    return xs


def sweep_bandpass(xs, f_of_t, q):
    """Band-pass whose centre follows f_of_t(seconds); coefficients refreshed every 32 samples."""
    out = []
    x1 = x2 = y1 = y2 = 0.0
    for start in range(0, len(xs), 32):
        bq = Biquad('bandpass', f_of_t(start / RATE), q)
        b0, b1, b2 = bq.b
        a1, a2 = bq.a
        for x in xs[start:start + 32]:
            y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2
            x2, x1, y2, y1 = x1, x, y1, y
            out.append(y)
    return out


def mix(*parts):
    n = max(len(p) for p in parts)
    out = [0.0] * n
    for p in parts:
        for i, v in enumerate(p):
            out[i] += v
    return out


def scale(xs, g):
    return [x * g for x in xs]


def normalize(xs, peak_db=-3.0):
    peak = max(abs(x) for x in xs) or 1.0
    return scale(xs, 10 ** (peak_db / 20) / peak)


def fade_edges(xs, fade_in=0.0005, fade_out=0.004):
    """Raised-cosine ramps so a sound never starts or stops on a step (an audible click)."""
    xs = list(xs)
    n_in, n_out = int(fade_in * RATE), int(fade_out * RATE)
    for i in range(min(n_in, len(xs))):
        xs[i] *= 0.5 - 0.5 * math.cos(math.pi * i / n_in)
    for i in range(min(n_out, len(xs))):
        xs[-1 - i] *= 0.5 - 0.5 * math.cos(math.pi * i / n_out)
    return xs


def write_wav(path, xs, channels=1):
    """xs is mono samples, or for stereo interleaved L, R, L, R ... in -1..1."""
    pcm = array.array('h', (max(-32767, min(32767, int(x * 32767.0 + (0.5 if x >= 0 else -0.5)))) for x in xs))
    if sys.byteorder != 'little':
        pcm.byteswap()
    with wave.open(path, 'wb') as w:
        w.setnchannels(channels)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(pcm.tobytes())


def decoded_peak(path):
    stat = subprocess.run(['sox', path, '-n', 'stat'], capture_output=True, text=True, check=True).stderr
    return float(next(l for l in stat.splitlines() if l.startswith('Maximum amplitude')).split()[-1])


def encode_ogg(xs, out, quality=5, sox_effects=(), peak_db=-3.0, channels=1):
    """WAV -> optional sox effects -> oggenc. Vorbis shifts peaks by a dB or so (it drops the
    very top end and adds ringing), so the gain is corrected once from the decoded file."""
    os.makedirs(os.path.dirname(out), exist_ok=True)
    with tempfile.TemporaryDirectory() as tmp:
        src = os.path.join(tmp, 'dry.wav')
        write_wav(src, xs, channels)
        effects = list(sox_effects)
        gain_db = 0.0
        for _ in range(2):
            wet = os.path.join(tmp, 'wet.wav')
            subprocess.run(['sox', '-D', '-R', src, '-b', '16', wet, *effects, 'gain', '-n', f'{peak_db + gain_db:.2f}'],
                           check=True)
            # -D -R (no dither, fixed seed) and a fixed stream serial keep regenerated files byte-identical.
            subprocess.run(['oggenc', '-Q', '-q', str(quality), '--serial', '1', '-o', out, wet], check=True)
            gain_db += peak_db - 20 * math.log10(decoded_peak(out))
            gain_db = min(gain_db, 2.0)


def rng_for(name):
    # Seeded by name so every run regenerates identical audio.
    return random.Random(name)
