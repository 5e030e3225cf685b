#!/usr/bin/env python3
"""Composes and renders the background music: calm chord loops with a soft melody.

Each track is a seeded little arrangement (pad, electric piano or plucks, bass, melody) rendered
with additive / Karplus-Strong voices, then given room by sox's reverb. Every track opens from
silence and dies away into silence, so it loops without a seam.
"""
import array
import math
import os
import sys
from multiprocessing import Pool
from operator import add

from dsp import RATE, encode_ogg, filt, rng_for

OUT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..', 'assets', 'Audio', 'Music'))


def hz(midi):
    return 440.0 * 2 ** ((midi - 69) / 12)


# ---- voices -----------------------------------------------------------------------------------
# Each returns a mono list; renders are cached because loops reuse the same notes constantly.

def _release(n_hold, n_rel):
    return [1.0] * n_hold + [0.5 + 0.5 * math.cos(math.pi * i / n_rel) for i in range(n_rel)]


def epiano(midi, dur, vel):
    f = hz(midi)
    tau = max(0.6, min(2.8, 1.8 * (261.6 / f) ** 0.6))  # low notes ring longer, as on the real thing
    n_hold, n_rel = int(dur * RATE), int(0.35 * RATE)
    n = n_hold + n_rel
    bright = 0.55 + 0.45 * vel
    # (ratio, level, decay time) - the upper partials fade first, leaving a round tone.
    partials = [(1.0, 1.0, tau), (1.0015, 0.25, tau), (2.0, 0.38 * bright, tau * 0.45),
                (3.0, 0.12 * bright, tau * 0.3), (4.0, 0.05 * bright, tau * 0.2),
                (5.0, 0.02 * bright, tau * 0.15), (7.03, 0.07 * bright, 0.05)]  # the tine's short metallic bark
    out = [0.0] * n
    for ratio, level, t_dec in partials:
        w = 2 * math.pi * f * ratio / RATE
        if f * ratio > RATE * 0.45:
            continue
        k = math.exp(-1.0 / (t_dec * RATE))
        out = list(map(add, out, (level * math.sin(w * i) * k ** i for i in range(n))))
    atk = int(0.003 * RATE)
    env = _release(n_hold, n_rel)
    for i in range(atk):
        env[i] *= i / atk
    return [vel * s * e for s, e in zip(out, env)]


def pad(midi, dur, vel):
    f = hz(midi)
    n_hold, n_rel = int(dur * RATE), int(1.6 * RATE)
    n = n_hold + n_rel
    out = [0.0] * n
    # Soft, slightly detuned harmonics: warm and still, never buzzy.
    for cents in (-7.0, 0.0, 6.0):
        fd = f * 2 ** (cents / 1200)
        for h, level in ((1, 1.0), (2, 0.35), (3, 0.12), (4, 0.05)):
            if fd * h > RATE * 0.45:
                continue
            w = 2 * math.pi * fd * h / RATE
            ph = (cents + 10) * h * 0.7  # spread starting phases so voices don't start in unison
            out = list(map(add, out, (level * math.sin(w * i + ph) for i in range(n))))
    atk = int(min(1.2, dur * 0.5) * RATE)
    env = _release(n_hold, n_rel)
    for i in range(atk):
        env[i] *= math.sin(0.5 * math.pi * i / atk) ** 2
    return [vel * 0.33 * s * e for s, e in zip(out, env)]


def pluck(midi, dur, vel):
    """Karplus-Strong string, excited by softened noise so it sounds like a finger, not a pick."""
    f = hz(midi)
    rng = rng_for(f'pluck-{midi}')
    # The two-point average in the loop adds half a sample of delay; the rest is the line.
    d = RATE / f - 0.5
    p = int(d)
    frac = d - p
    n_hold, n_rel = int(dur * RATE), int(0.25 * RATE)
    n = n_hold + n_rel
    exc = filt([rng.uniform(-1, 1) for _ in range(p + 2)], 'lowpass', min(f * 6, 9000))
    peak = max(abs(x) for x in exc) or 1.0
    buf = [x / peak for x in exc]
    damp = 0.996 if midi < 60 else 0.993
    out = []
    prev = 0.0
    for _ in range(n):
        i = len(buf)
        # Fractional delay by linear interpolation keeps the string in tune with the other voices.
        y = (1 - frac) * buf[i - p] + frac * buf[i - p - 1]
        s = damp * 0.5 * (y + prev)
        prev = y
        buf.append(s)
        out.append(s)
    env = _release(n_hold, n_rel)
    return [vel * 0.8 * s * e for s, e in zip(out, env)]


def bass(midi, dur, vel):
    f = hz(midi)
    n_hold, n_rel = int(dur * RATE), int(0.3 * RATE)
    n = n_hold + n_rel
    k = math.exp(-1.0 / (2.2 * RATE))
    out = [0.0] * n
    for h, level in ((1, 1.0), (2, 0.3), (3, 0.08)):
        w = 2 * math.pi * f * h / RATE
        out = list(map(add, out, (level * math.sin(w * i) for i in range(n))))
    atk = int(0.012 * RATE)
    env = _release(n_hold, n_rel)
    for i in range(n):
        env[i] *= k ** i * (min(1.0, i / atk))
    return [vel * s * e for s, e in zip(out, env)]


def flute(midi, dur, vel):
    f = hz(midi)
    n_hold, n_rel = int(dur * RATE), int(0.3 * RATE)
    n = n_hold + n_rel
    vib_f, depth = 5.0, 0.0035
    out = [0.0] * n
    for h, level in ((1, 1.0), (2, 0.22), (3, 0.09), (4, 0.03)):
        w = 2 * math.pi * f * h / RATE
        vw = 2 * math.pi * vib_f / RATE
        # Vibrato fades in after the attack, as a player would.
        out = list(map(add, out, (level * math.sin(w * i + h * f * depth / vib_f * min(1.0, i / (0.4 * RATE)) *
                                                    math.sin(vw * i)) for i in range(n))))
    atk = int(0.07 * RATE)
    env = _release(n_hold, n_rel)
    for i in range(min(atk, n)):
        env[i] *= math.sin(0.5 * math.pi * i / atk)
    # A breath of noise on the onset.
    rng = rng_for(f'breath-{midi}')
    breath = filt([rng.uniform(-1, 1) for _ in range(int(0.12 * RATE))], 'bandpass', min(f * 2, 6000), q=1.5)
    for i, b in enumerate(breath):
        if i < n:
            out[i] += 0.25 * b * math.exp(-i / (0.03 * RATE))
    return [vel * 0.7 * s * e for s, e in zip(out, env)]


VOICES = {'epiano': epiano, 'pad': pad, 'pluck': pluck, 'bass': bass, 'flute': flute}

# ---- harmony ----------------------------------------------------------------------------------

CHORDS = {
    'I': [0, 4, 7], 'Imaj7': [0, 4, 7, 11], 'Iadd9': [0, 4, 7, 2], 'ii7': [2, 5, 9, 0], 'iii7': [4, 7, 11, 2],
    'IV': [5, 9, 0], 'IVmaj7': [5, 9, 0, 4], 'IVadd9': [5, 9, 0, 7], 'V': [7, 11, 2], 'Vsus4': [7, 0, 2],
    'V7': [7, 11, 2, 5], 'vi': [9, 0, 4], 'vi7': [9, 0, 4, 7],
}
MAJOR = [0, 2, 4, 5, 7, 9, 11]


def voice_chord(pcs, key, prev, lo=53, hi=72):
    """Pick the inversion nearest the previous chord, so the harmony glides instead of jumping."""
    pcs = [(p + key) % 12 for p in pcs]
    options = [[m for m in range(lo, hi + 1) if m % 12 == pc] for pc in pcs]
    best, best_cost = None, None
    stack = [([], 0)]
    while stack:
        chosen, i = stack.pop()
        if i == len(options):
            v = sorted(chosen)
            if v[-1] - v[0] > 14:
                continue
            cost = sum(abs(a - b) for a, b in zip(v, prev)) if prev else abs(sum(v) / len(v) - 63)
            if best_cost is None or cost < best_cost:
                best, best_cost = v, cost
            continue
        for m in options[i]:
            stack.append((chosen + [m], i + 1))
    return best


def bass_note(pc, key, prev):
    root = (pc + key) % 12
    cands = [m for m in range(36, 51) if m % 12 == root]
    return min(cands, key=lambda m: abs(m - prev)) if prev else cands[len(cands) // 2]


# ---- composition ------------------------------------------------------------------------------

class Track:
    def __init__(self, name, bpm, beats_per_bar):
        self.name = name
        self.beat = 60.0 / bpm
        self.bpb = beats_per_bar
        self.events = []  # (seconds, voice, midi, seconds, velocity, pan)
        self.rng = rng_for(name)

    def at(self, bar, beat):
        return (bar * self.bpb + beat) * self.beat

    def note(self, bar, beat, voice, midi, beats, vel, pan=0.0, human=True):
        t = self.at(bar, beat)
        if human and t > 0:
            t += self.rng.uniform(-0.008, 0.008)
            vel *= self.rng.choice((0.9, 0.95, 1.0, 1.04))  # few levels, so renders can be reused
        self.events.append((max(0.0, t), voice, midi, beats * self.beat, round(vel, 3), pan))


def melody_phrase(track, bar0, chords, key, rhythms, base, lift, lo=64, hi=88):
    """A phrase over len(chords) bars that rises to a peak `lift` scale steps above `base` and
    comes home: chord tones on strong beats, steps and neighbour notes between them, and a long
    stable note (root or third) at the end."""
    rng = track.rng
    scale = [m for m in range(lo, hi + 1) if (m - key) % 12 in MAJOR]
    home = scale.index(min(scale, key=lambda m: abs(m - base)))
    total = len(chords) * track.bpb
    slots = [(b, beat, length) for b, rhythm in enumerate(rhythms) for beat, length in rhythm]
    notes = []
    idx = home
    for j, (b, beat, length) in enumerate(slots):
        x = (b * track.bpb + beat) / total
        target = home + lift * math.sin(math.pi * min(1.0, x / 0.85)) ** 0.9
        pcs = [p % 12 for p in CHORDS[chords[b]]]
        strong = beat == 0 or (track.bpb == 4 and beat == 2) or length >= 2
        if j == len(slots) - 1:
            pcs = pcs[:2]  # end on root or third
            target = home
        if strong or j == len(slots) - 1:
            tones = [i for i, m in enumerate(scale) if (m - key) % 12 in pcs]
            ranked = sorted(tones, key=lambda i: abs(i - target) + (0.8 if i == idx else 0))
            idx = ranked[0] if rng.random() < 0.75 or j == len(slots) - 1 else ranked[1]
        else:
            step = 1 if target > idx else -1
            if rng.random() < 0.2:
                step = -step  # a neighbour note, turning back
            idx = max(0, min(len(scale) - 1, idx + step))
        notes.append((bar0 + b, beat, scale[idx], length))
    return notes


def arrange(tune):
    """tune: name, key (pitch class of the tonic, as a MIDI note), bpm, beats per bar,
    the progression (one chord per bar), the sections and the instruments to use."""
    t = Track(tune['name'], tune['bpm'], tune['bpb'])
    key = tune['key']
    prog = tune['progression']
    bpb = t.bpb
    bar = 0
    prev_voicing, prev_bass = None, None
    home = min((m for m in range(60, 90) if m % 12 == key % 12), key=lambda m: abs(m - tune.get('home', 74)))
    melody_count = 0
    for section in tune['sections']:
        kind, cycles = section
        # Rhythms for one cycle; the second half echoes the first so the tune has a shape.
        half = len(prog) // 2
        pool = tune['rhythms']
        first = [t.rng.choice(pool) for _ in range(half)]
        rhythms = first + first[:-1] + [tune['cadence']]
        for _ in range(cycles):
            if kind == 'melody':
                # Each phrase climbs a little higher than the one before, the last one highest.
                lift = (3, 5, 4, 6)[melody_count % 4]
                melody_count += 1
                notes = melody_phrase(t, bar, prog, key % 12, rhythms, home, lift)
                for nb, beat, pitch, length in notes:
                    t.note(nb, beat, tune['lead'], pitch, length * 0.95, tune['lead_vel'], pan=0.2)
            for i, chord in enumerate(prog):
                b = bar + i
                v = voice_chord(CHORDS[chord], key % 12, prev_voicing)
                prev_voicing = v
                for m in v:
                    t.note(b, 0, 'pad', m, bpb, 0.07 if kind != 'intro' else 0.09, human=False)
                if kind != 'intro':
                    root = bass_note(CHORDS[chord][0], key % 12, prev_bass)
                    prev_bass = root
                    for beat, length, interval in tune['bass_rhythm']:
                        # A fifth is taken below the root when that keeps the line low.
                        m = root + interval if root + interval <= 52 else root + interval - 12
                        t.note(b, beat, 'bass', m, length, 0.32 if interval == 0 else 0.26)
                tune['comp'](t, b, v, kind)
            bar += len(prog)
    # Close on the tonic and let it ring out: this quiet tail is where the loop joins.
    v = voice_chord(CHORDS['I'], key % 12, prev_voicing)
    for m in v:
        t.note(bar, 0, 'pad', m, bpb * 1.5, 0.07, human=False)
        t.note(bar, 0, 'epiano', m, bpb * 1.5, 0.16, pan=-0.15)
    t.note(bar, 0, 'bass', bass_note(0, key % 12, prev_bass), bpb * 1.5, 0.3)
    t.note(bar, 0, tune['lead'] if tune['lead'] != 'flute' else 'epiano',
           min((m for m in range(72, 86) if m % 12 == key % 12)), bpb * 1.5, tune['lead_vel'] * 0.8, pan=0.2)
    end = t.at(bar, bpb * 1.5) + 2.5
    # The pad opens alone for the first beat, so the loop restarts from near silence, as it ends,
    # instead of on a struck chord.
    t.events = [e for e in t.events if e[1] == 'pad' or e[0] >= t.beat * 0.9]
    return t, end


# Accompaniment patterns: how the chord is played in one bar.

def comp_ballad(t, bar, v, kind):
    """Electric piano: chord on 1, a lighter restrike on 3, top notes answered on the offbeat."""
    if kind == 'intro':
        for m in v:
            t.note(bar, 0, 'epiano', m, 3.8, 0.12, pan=-0.15)
        return
    for m in v:
        t.note(bar, 0, 'epiano', m, 1.9, 0.15, pan=-0.15)
    for m in v[1:]:
        t.note(bar, 2, 'epiano', m, 1.4, 0.1, pan=-0.15)
    t.note(bar, 3.5, 'epiano', v[-1], 0.5, 0.08, pan=-0.15)


def comp_arpeggio(t, bar, v, kind):
    """Plucked eighth-note arpeggio up and back, alternating sides for width."""
    order = [0, 1, 2, 3, 2, 1, 2, 3] if len(v) >= 4 else [0, 1, 2, 1, 2, 1, 0, 2]
    tones = v + [v[0] + 12]
    for k, idx in enumerate(order):
        vel = (0.22 if k % 2 == 0 else 0.16) * (0.7 if kind == 'intro' else 1.0)
        t.note(bar, k * 0.5, 'pluck', tones[idx], 1.2, vel, pan=-0.35 if k % 2 else 0.35)


def comp_waltz(t, bar, v, kind):
    """Three-four: low chord tone on 1, the upper notes on 2 and 3."""
    vel = 0.7 if kind == 'intro' else 1.0
    t.note(bar, 0, 'epiano', v[0], 2.8, 0.16 * vel, pan=-0.2)
    for m in v[1:]:
        t.note(bar, 1, 'epiano', m, 0.9, 0.1 * vel, pan=-0.1)
        t.note(bar, 2, 'epiano', m, 0.9, 0.085 * vel, pan=0.0)


R4 = [[(0, 1.5), (1.5, 0.5), (2, 2)], [(0, 1), (1, 1), (2, 2)], [(0, 2), (2, 1), (3, 1)],
      [(0, 3), (3, 1)], [(0, 1.5), (1.5, 1), (2.5, 1.5)], [(0.5, 1), (1.5, 0.5), (2, 2)],
      [(0, 1), (1, 0.5), (1.5, 0.5), (2, 1), (3, 1)], [(0, 0.5), (0.5, 0.5), (1, 1), (2, 2)]]
R3 = [[(0, 2), (2, 1)], [(0, 1), (1, 1), (2, 1)], [(0, 1.5), (1.5, 0.5), (2, 1)], [(0, 3)]]

TRACKS = [
    {
        'name': 'track_01', 'key': 62, 'bpm': 72, 'bpb': 4,  # D major, unhurried
        'progression': ['I', 'vi7', 'IVmaj7', 'V'],
        'sections': [('intro', 1), ('comp', 1), ('melody', 2), ('comp', 1), ('melody', 2)],
        'comp': comp_ballad, 'lead': 'epiano', 'lead_vel': 0.3,
        'rhythms': R4, 'cadence': [(0, 4)], 'bass_rhythm': [(0, 2.5, 0), (2.5, 1.5, 7)],
    },
    {
        'name': 'track_02', 'key': 65, 'bpm': 84, 'bpb': 4,  # F major, plucked and a little brighter
        'progression': ['I', 'V', 'vi', 'IVadd9'],
        'sections': [('intro', 1), ('comp', 1), ('melody', 2), ('comp', 2), ('melody', 2)],
        'comp': comp_arpeggio, 'lead': 'flute', 'lead_vel': 0.26, 'home': 72,
        'rhythms': R4, 'cadence': [(0, 3), (3, 1)], 'bass_rhythm': [(0, 1.5, 0), (1.5, 0.5, 0), (2, 2, 7)],
    },
    {
        'name': 'track_03', 'key': 67, 'bpm': 88, 'bpb': 3,  # G major waltz, starting from its minor sixth
        'progression': ['vi', 'vi7', 'IV', 'IVmaj7', 'I', 'Iadd9', 'Vsus4', 'V'],
        'sections': [('intro', 1), ('melody', 2), ('comp', 1), ('melody', 2)],
        'comp': comp_waltz, 'lead': 'pluck', 'lead_vel': 0.5,
        'rhythms': R3, 'cadence': [(0, 3)], 'bass_rhythm': [(0, 3, 0)],
    },
]


def render(tune):
    track, end = arrange(tune)
    n = int(end * RATE)
    left = array.array('d', bytes(8 * n))
    right = array.array('d', bytes(8 * n))
    cache = {}
    for start, voice, midi, dur, vel, pan in track.events:
        key = (voice, midi, round(dur, 3), vel)
        if key not in cache:
            cache[key] = VOICES[voice](midi, dur, vel)
        samples = cache[key]
        s = int(start * RATE)
        e = min(n, s + len(samples))
        if e <= s:
            continue
        seg = samples[:e - s]
        # Constant-power pan.
        gl, gr = math.cos((pan + 1) * math.pi / 4), math.sin((pan + 1) * math.pi / 4)
        left[s:e] = array.array('d', map(add, left[s:e], (x * gl for x in seg)))
        right[s:e] = array.array('d', map(add, right[s:e], (x * gr for x in seg)))
    # Fade the last seconds to true silence so the loop point is seamless.
    fade = int(4.0 * RATE)
    for i in range(fade):
        g = math.cos(0.5 * math.pi * i / fade) ** 2
        left[n - fade + i] *= g
        right[n - fade + i] *= g
    peak = max(max(map(abs, left)), max(map(abs, right)))
    inter = array.array('d', bytes(16 * n))
    inter[0::2] = left
    inter[1::2] = right
    inter = [x * 0.5 / peak for x in inter]
    out = os.path.join(OUT, tune['name'] + '.ogg')
    # Reverb gives the dry voices a room; a gentle compander evens out the loudest chord hits.
    effects = ['reverb', '45', '40', '85', '90', '18', '-3',
               'compand', '0.05,0.4', '6:-30,-30,-12,-18,0,-12', '0', '-90', '0.1',
               'fade', 'q', '0.02', '0', '1.5']
    encode_ogg(inter, out, quality=3, sox_effects=effects, peak_db=-3.0, channels=2)
    return tune['name'], end, len(track.events), len(cache)


def main():
    os.makedirs(OUT, exist_ok=True)
    names = sys.argv[1:]
    tunes = [s for s in TRACKS if not names or s['name'] in names]
    with Pool(len(tunes)) as pool:
        for name, end, events, unique in pool.imap_unordered(render, tunes):
            print(f'{name}: {end:.1f} s, {events} notes ({unique} distinct renders)')


if __name__ == '__main__':
    main()
