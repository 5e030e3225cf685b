#!/usr/bin/env python3
"""Synthesizes the table's sound effects from shaped noise (no oscillators: real cards have no pitch)."""
import math
import os

from dsp import RATE, encode_ogg, fade_edges, filt, mix, noise, normalize, rng_for, scale, sweep_bandpass

OUT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..', 'assets', 'Audio'))


def env_hit(n, attack, decay, delay=0.0):
    """Fast rise then exponential fall, the shape of anything struck."""
    out = []
    for i in range(n):
        t = i / RATE - delay
        out.append(0.0 if t < 0 else (1 - math.exp(-t / attack)) * math.exp(-t / decay))
    return out


def shaped(sig, env):
    return [s * e for s, e in zip(sig, env)]


def unit(xs):
    peak = max(abs(x) for x in xs) or 1.0
    return scale(xs, 1 / peak)


def card_place(variant):
    rng = rng_for(f'place-{variant}')
    n = int(rng.uniform(0.10, 0.14) * RATE)
    # The thud: air pushed out between card and cloth, a broad low-mid band.
    body_f = rng.uniform(170, 260)
    body = unit(filt(noise(n, rng), 'bandpass', body_f, q=1.1, passes=2))
    body = shaped(body, env_hit(n, 0.0015, rng.uniform(0.014, 0.022)))
    # The slap of the card face meeting the felt: wider band, shorter.
    slap = unit(filt(filt(noise(n, rng), 'lowpass', rng.uniform(2200, 3200), passes=2), 'highpass', 350))
    slap = shaped(slap, env_hit(n, 0.0004, rng.uniform(0.005, 0.008)))
    # A faint edge tick keeps it from sounding like a muffled drum.
    tick = unit(filt(noise(n, rng), 'highpass', 3500, passes=2))
    tick = shaped(tick, env_hit(n, 0.0002, 0.0012))
    sig = mix(scale(body, 1.0), scale(slap, rng.uniform(0.55, 0.75)), scale(tick, 0.12))
    sig = filt(sig, 'lowpass', 5000)  # felt swallows the top end
    return fade_edges(normalize(sig), fade_out=0.01)


def card_slide(variant):
    rng = rng_for(f'slide-{variant}')
    dur = rng.uniform(0.20, 0.32)
    n = int(dur * RATE)
    peak_at = rng.uniform(0.55, 0.68)
    f_lo, f_hi = rng.uniform(1800, 2300), rng.uniform(3300, 4200)

    def centre(t):
        # Pitch of the hiss follows the card's speed: rises, then drops as it stops.
        x = min(1.0, t / dur)
        return f_lo + (f_hi - f_lo) * math.sin(math.pi * min(1.0, x / (peak_at * 1.6))) ** 1.5

    hiss = unit(sweep_bandpass(filt(noise(n, rng), 'highpass', 600), centre, q=0.9))
    rub = unit(filt(noise(n, rng), 'bandpass', rng.uniform(600, 900), q=0.8))
    # Cloth is uneven: a slow random wobble of friction.
    wobble = unit(filt(noise(n, rng), 'lowpass', 35, passes=2))
    env = []
    for i in range(n):
        x = i / n
        if x < peak_at:
            e = math.sin(0.5 * math.pi * x / peak_at) ** 2
        else:
            e = math.cos(0.5 * math.pi * (x - peak_at) / (1 - peak_at)) ** 1.5
        env.append(e * (1 + 0.25 * wobble[i]))
    sig = mix(hiss, scale(rub, 0.35))
    sig = shaped(sig, env)
    # The "k": the card catching as it comes to rest.
    stop = unit(filt(noise(n, rng), 'bandpass', 1400, q=1.0))
    stop = shaped(stop, env_hit(n, 0.001, 0.008, delay=dur * rng.uniform(0.80, 0.86)))
    sig = mix(sig, scale(stop, 0.3))
    sig = filt(sig, 'lowpass', 7000, passes=2)  # felt, not sandpaper
    return fade_edges(normalize(sig), fade_in=0.003, fade_out=0.01)


def click():
    rng = rng_for('click')
    n = int(0.032 * RATE)
    press = unit(filt(filt(noise(n, rng), 'bandpass', 1300, q=1.6), 'lowpass', 3000))
    press = shaped(press, env_hit(n, 0.0003, 0.0028))
    release = unit(filt(filt(noise(n, rng), 'bandpass', 950, q=1.6), 'lowpass', 3000))
    release = shaped(release, env_hit(n, 0.0003, 0.0022, delay=0.011))
    sig = filt(mix(press, scale(release, 0.45)), 'lowpass', 3500)
    return fade_edges(normalize(sig), fade_out=0.004)


def shutter():
    rng = rng_for('shutter')
    n = int(0.24 * RATE)

    def clack(delay, ring_f, body_f, bright):
        crack = unit(filt(noise(n, rng), 'highpass', 1500, passes=2))
        crack = shaped(crack, env_hit(n, 0.0002, 0.0025, delay))
        ring = unit(filt(noise(n, rng), 'bandpass', ring_f, q=14))  # sprung metal blade
        ring = shaped(ring, env_hit(n, 0.0005, 0.012, delay))
        body = unit(filt(noise(n, rng), 'bandpass', body_f, q=1.5))  # camera body
        body = shaped(body, env_hit(n, 0.0008, 0.009, delay))
        return mix(scale(crack, bright), scale(ring, 0.45), scale(body, 0.8))

    first = clack(0.006, 3200, 520, 0.9)
    second = clack(0.088, 2600, 430, 0.7)
    # Mechanism running between the two clicks.
    whir = unit(filt(noise(n, rng), 'bandpass', 1800, q=1.0))
    whir_env = [0.0] * n
    for i in range(n):
        t = i / RATE
        if 0.008 < t < 0.092:
            whir_env[i] = math.sin(math.pi * (t - 0.008) / 0.084) ** 0.7
    whir = shaped(whir, whir_env)
    sig = mix(first, scale(second, 1.05), scale(whir, 0.08))
    return fade_edges(normalize(sig), fade_out=0.02)


def main():
    for i in range(1, 5):
        encode_ogg(card_place(i), os.path.join(OUT, 'CardPlace', f'place_{i:02d}.ogg'))
    for i in range(1, 4):
        encode_ogg(card_slide(i), os.path.join(OUT, 'CardSlide', f'slide_{i:02d}.ogg'))
    encode_ogg(click(), os.path.join(OUT, 'UI', 'click.ogg'))
    encode_ogg(shutter(), os.path.join(OUT, 'UI', 'shutter.ogg'))


if __name__ == '__main__':
    main()
