#!/usr/bin/env python3
"""Draws the table's small images (trump signs, role badges, icon, audio signs) and the felt backgrounds.

Vector art is written as SVG and rasterized by rsvg-convert; the felt textures are
ImageMagick noise. Run after tools/cards/render.sh: the icon is built from card images.
"""
import math
import os
import subprocess
import sys
import tempfile

HERE = os.path.dirname(os.path.abspath(__file__))
ASSETS = os.path.normpath(os.path.join(HERE, '..', '..', 'assets'))
CARDS = os.path.join(ASSETS, 'CardSets', 'default')
TOOLS = os.path.normpath(os.path.join(HERE, '..'))

# Same outlines as the card pips (viewBox -600 -600 1200 1200), so signs match the deck.
SUIT_PATHS = {
    'Hearts': 'M0-300c0-100 100-200 200-200s200 100 200 250C400 0 0 400 0 500 0 400-400 0-400-250'
              'c0-150 100-250 200-250S0-400 0-300Z',
    'Diamonds': 'M-400 0C-350 0 0-450 0-500 0-450 350 0 400 0 350 0 0 450 0 500 0 450-350 0-400 0Z',
    'Clubs': 'M30 150c5 235 55 250 100 350h-260c45-100 95-115 100-350a10 10 0 0 0-20 0 210 210 0 1 1-74-201'
             ' 10 10 0 0 0 14-14 230 230 0 1 1 220 0 10 10 0 0 0 14 14 210 210 0 1 1-74 201 10 10 0 0 0-20 0Z',
    'Spades': 'M0-500c100 250 355 400 355 685a150 150 0 0 1-300 0 10 10 0 0 0-20 0c0 200 50 215 95 315h-260'
              'c45-100 95-115 95-315a10 10 0 0 0-20 0 150 150 0 0 1-300 0c0-285 255-435 355-685Z',
}
SUIT_COLOURS = {'Hearts': '#d2141c', 'Diamonds': '#d2141c', 'Clubs': '#151515', 'Spades': '#151515'}
# Pip outlines are not centred on their optical middle; these nudges (in pip units) fix that.
SUIT_NUDGE = {'Hearts': 10, 'Diamonds': 0, 'Clubs': -10, 'Spades': -15}

# The diamond is narrow and reads smaller than the others at the same height.
SUIT_SCALE = {'Hearts': 1.0, 'Diamonds': 1.08, 'Clubs': 1.0, 'Spades': 1.0}

FELT = '#1d5a3a'
GOLD = '#e8c66a'


def rasterize(svg, out, size):
    with tempfile.NamedTemporaryFile('w', suffix='.svg', delete=False) as f:
        f.write(svg)
        name = f.name
    try:
        subprocess.run(['rsvg-convert', '-w', str(size[0]), '-h', str(size[1]), '-o', out, name], check=True)
    finally:
        os.unlink(name)


def gold_rim_defs():
    return f'''
    <linearGradient id="rim" x1="0" y1="0" x2="0" y2="1">
      <stop offset="0" stop-color="#f6e19a"/><stop offset="0.5" stop-color="{GOLD}"/>
      <stop offset="1" stop-color="#a9822b"/>
    </linearGradient>'''


def trump_sign(suit):
    scale = 0.072
    return f'''<svg xmlns="http://www.w3.org/2000/svg" width="128" height="128" viewBox="0 0 128 128">
  <defs>{gold_rim_defs()}
    <radialGradient id="cream" cx="0.42" cy="0.36" r="0.7">
      <stop offset="0" stop-color="#fffaf0"/><stop offset="1" stop-color="#eee0bb"/>
    </radialGradient>
  </defs>
  <circle cx="64" cy="64" r="62" fill="url(#rim)"/>
  <circle cx="64" cy="64" r="62" fill="none" stroke="#7a5c1c" stroke-width="1.5"/>
  <circle cx="64" cy="64" r="53.5" fill="url(#cream)" stroke="#8f6d24" stroke-width="1.5"/>
  <circle cx="64" cy="64" r="50" fill="none" stroke="{GOLD}" stroke-width="1" stroke-opacity="0.8"/>
  <path d="{SUIT_PATHS[suit]}" fill="{SUIT_COLOURS[suit]}"
        transform="translate(64 {64 + SUIT_NUDGE[suit] * scale:.2f}) scale({scale * SUIT_SCALE[suit]:.4f})"/>
</svg>'''


def role_badge(light, dark, rim, emblem):
    return f'''<svg xmlns="http://www.w3.org/2000/svg" width="96" height="96" viewBox="0 0 96 96">
  <defs>
    <radialGradient id="face" cx="0.4" cy="0.32" r="0.75">
      <stop offset="0" stop-color="{light}"/><stop offset="1" stop-color="{dark}"/>
    </radialGradient>
  </defs>
  <circle cx="48" cy="48" r="46.5" fill="{rim}"/>
  <circle cx="48" cy="48" r="42" fill="url(#face)"/>
  <circle cx="48" cy="48" r="46.5" fill="none" stroke="#000" stroke-opacity="0.35" stroke-width="1.5"/>
  <g transform="translate(48 48)">{emblem}</g>
</svg>'''


# Drawn pointing up, then turned so the tip points to the upper right: an attack, not a salute.
SWORD = '''<g transform="rotate(45) scale(1.14)" stroke="#3b1206" stroke-width="1.6" stroke-linejoin="round">
    <path d="M0-36 5.5-29V11h-11V-29Z" fill="#f7f2e6"/>
    <path d="M0-31V9" stroke="#b9b3a4" stroke-width="1.4"/>
    <rect x="-16" y="10" width="32" height="6.5" rx="3" fill="#f2c75c"/>
    <rect x="-3.6" y="16.5" width="7.2" height="13" rx="1.5" fill="#7a3d16"/>
    <circle cx="0" cy="33" r="4.8" fill="#f2c75c"/>
  </g>'''

SHIELD = '''<g stroke-linejoin="round">
    <path d="M0-32C10-26 20-25.5 28-27.5V-2C28 15 15 27 0 34-15 27-28 15-28-2V-27.5C-20-25.5-10-26 0-32Z"
          fill="#f7f2e6" stroke="#0d2350" stroke-width="1.8"/>
    <path d="M0-25C8-20.5 15.5-20 21.5-21.3V-2C21.5 11 11.5 20.5 0 26.3-11.5 20.5-21.5 11-21.5-2V-21.3C-15.5-20-8-20.5 0-25Z"
          fill="none" stroke="#2a5fb8" stroke-width="2.2"/>
    <path d="M-19 9 0-9 19 9" fill="none" stroke="#2a5fb8" stroke-width="6" stroke-linejoin="miter"/>
  </g>'''


ICON_SIZES = (16, 22, 32, 48, 64, 128, 256)
LIFT = 80  # pivot distance below the cards: the further, the wider the spread
ACE_GLYPH = 'M-270 460h160m-90-10L0-460l200 910m-90 10h160m-390-330h240'  # the deck's "A" index


def icon():
    """Three cards fanned from one pivot: a back and two aces with oversized pips so the
    icon still reads as cards at 32 px, where the real card faces would be a white blur."""
    # The back as vectors (the card sets' own source), so that the scalable icon scales.
    with open(os.path.join(TOOLS, 'cards', 'back.svg')) as f:
        back_svg = f.read()
    back_inner = back_svg[back_svg.index('>', back_svg.index('<svg')) + 1:back_svg.rindex('</svg>')]
    w, h = 120, 168
    px, py = 0.0, 0.0  # pivot; cards stand on it and the whole fan is fitted to the canvas below
    fan = [('back', -24), ('Hearts', -2), ('Spades', 20)]

    def corners(angle):
        a = math.radians(angle)
        pts = [(-w / 2, -h - LIFT), (w / 2, -h - LIFT), (w / 2, -LIFT), (-w / 2, -LIFT)]
        return [(x * math.cos(a) - y * math.sin(a), x * math.sin(a) + y * math.cos(a)) for x, y in pts]

    xs, ys = zip(*[p for _, ang in fan for p in corners(ang)])
    margin = 7
    scale = min((256 - 2 * margin) / (max(xs) - min(xs)), (256 - 2 * margin) / (max(ys) - min(ys)))
    ox = 128 - scale * (max(xs) + min(xs)) / 2
    oy = 128 - scale * (max(ys) + min(ys)) / 2 - 2  # room for the shadow below

    parts = []
    for what, angle in fan:
        x0, y0 = -w / 2, -h - LIFT
        if what == 'back':
            face = (f'<svg x="{x0}" y="{y0}" width="{w}" height="{h}" viewBox="-120 -168 240 336">'
                    f'{back_inner}</svg>')
        else:
            colour = SUIT_COLOURS[what]
            face = f'''<rect x="{x0 + 1}" y="{y0 + 1}" width="{w - 2}" height="{h - 2}" rx="9" fill="#fff"
          stroke="#222" stroke-width="2"/>
    <path d="{SUIT_PATHS[what]}" fill="{colour}" transform="translate(4 {y0 + h / 2 + 6}) scale(0.095)"/>
    <path d="{ACE_GLYPH}" fill="none" stroke="{colour}" stroke-width="95" stroke-linecap="square"
          transform="translate({x0 + 17} {y0 + 22}) scale(0.03)"/>
    <path d="{SUIT_PATHS[what]}" fill="{colour}" transform="translate({x0 + 17} {y0 + 46}) scale(0.02)"/>'''
        parts.append(f'''<g transform="rotate({angle})">
    <rect x="{x0 + 3}" y="{y0 + 4}" width="{w}" height="{h}" rx="9" fill="#000" fill-opacity="0.4"
          filter="url(#blur)"/>
    {face}
  </g>''')
    return f'''<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink"
     width="256" height="256" viewBox="0 0 256 256">
  <defs><filter id="blur" x="-20%" y="-20%" width="140%" height="140%"><feGaussianBlur stdDeviation="3"/></filter></defs>
  <g transform="translate({ox:.2f} {oy:.2f}) scale({scale:.4f})">
  {''.join(parts)}
  </g>
</svg>'''


def menu_lattice():
    """A faint gold diamond lattice, echoing the card back, fading out towards the edges."""
    return f'''<svg xmlns="http://www.w3.org/2000/svg" width="1280" height="720" viewBox="0 0 1280 720">
  <defs>
    <pattern id="l" x="640" y="360" width="80" height="112" patternUnits="userSpaceOnUse">
      <path d="M40 0 80 56 40 112 0 56Z" fill="none" stroke="{GOLD}" stroke-width="1.5"/>
      <circle cx="40" cy="56" r="2.5" fill="{GOLD}"/>
    </pattern>
    <radialGradient id="fade" cx="640" cy="360" r="700" gradientUnits="userSpaceOnUse">
      <stop offset="0" stop-color="#fff" stop-opacity="0.09"/><stop offset="1" stop-color="#fff" stop-opacity="0.02"/>
    </radialGradient>
    <mask id="m"><rect width="1280" height="720" fill="url(#fade)"/></mask>
  </defs>
  <rect width="1280" height="720" fill="url(#l)" mask="url(#m)"/>
</svg>'''


# The audio toggles' signs, cream on the dark buttons: a pair of notes and a loudspeaker; switched off they
# are dimmed and struck through.
NOTES = '''<g fill="{c}" stroke="{c}">
    <path d="M-14 12V-18L16-24V6" fill="none" stroke-width="4.5" stroke-linejoin="round"/>
    <path d="M-14-18 16-24V-15L-14-9Z" stroke="none"/>
    <ellipse cx="-20" cy="13" rx="8" ry="6" transform="rotate(-20 -20 13)" stroke="none"/>
    <ellipse cx="10" cy="7" rx="8" ry="6" transform="rotate(-20 10 7)" stroke="none"/>
  </g>'''

SPEAKER = '''<g fill="{c}" stroke="{c}" stroke-linecap="round">
    <path d="M-24-8H-14L-2-19V19L-14 8H-24Z" stroke-width="2" stroke-linejoin="round"/>
    <path d="M6-9A13 13 0 0 1 6 9M11-16A22 22 0 0 1 11 16" fill="none" stroke-width="4"/>
  </g>'''


def audio_sign(glyph, on):
    colour = '#f4ecd8' if on else '#a9a294'
    strike = '' if on else '''
  <path d="M-24 24 24-24" stroke="#173d28" stroke-width="9" stroke-linecap="round"/>
  <path d="M-24 24 24-24" stroke="#e0655a" stroke-width="5" stroke-linecap="round"/>'''
    return f'''<svg xmlns="http://www.w3.org/2000/svg" width="64" height="64" viewBox="-32 -32 64 64">
  {glyph.format(c=colour)}{strike}
</svg>'''


def audio_signs():
    for name, glyph in (('music', NOTES), ('sound', SPEAKER)):
        for on in (True, False):
            out = os.path.join(ASSETS, 'UI', f'{name}_{"on" if on else "off"}.png')
            rasterize(audio_sign(glyph, on), out, (64, 64))


def magick(*args):
    subprocess.run(['convert', *args], check=True)


def felt(out, colour, grain, mottle, vignette, tmp, overlay=None):
    """Felt = flat colour x (fine grain + soft mottling) x elliptical vignette."""
    w, h = 1280, 720
    grain_png = os.path.join(tmp, 'grain.png')
    mottle_png = os.path.join(tmp, 'mottle.png')
    vig_png = os.path.join(tmp, 'vig.png')
    # Grain: per-pixel noise, a touch of blur so it reads as fibres rather than static.
    magick('-size', f'{w}x{h}', 'xc:gray50', '-seed', '11', '-attenuate', '1', '+noise', 'Gaussian',
           '-colorspace', 'gray', '-blur', '0x0.7', '-level', '35%,65%', grain_png)
    # Mottling: coarse noise blown up, so the cloth isn't perfectly even.
    magick('-size', '64x36', 'xc:gray50', '-seed', '5', '+noise', 'Random', '-colorspace', 'gray',
           '-blur', '0x1.2', '-resize', f'{w}x{h}!', '-blur', '0x12', '-auto-level', mottle_png)
    # Vignette: elliptical, flat in the middle where the cards lie, darkest (1 - vignette) in the corners.
    side = int(w * 1.4143) + 1  # radial-gradient ends at the edge midpoints; make it end at the corners
    magick('-size', f'{side}x{side}', 'radial-gradient:white-black', '-gravity', 'center', '-crop', f'{w}x{w}+0+0',
           '+repage', '-resize', f'{w}x{h}!', '-negate', '-evaluate', 'pow', '2.2',
           '-evaluate', 'multiply', str(vignette), '-negate', vig_png)
    magick('-size', f'{w}x{h}', f'xc:{colour}',
           grain_png,
           '-compose', 'Mathematics', '-define', f'compose:args=0,{grain},1,{-grain / 2}', '-composite',
           mottle_png,
           '-compose', 'Mathematics', '-define', f'compose:args=0,{mottle},1,{-mottle / 2}', '-composite',
           vig_png, '-compose', 'Multiply', '-composite',
           *([overlay, '-compose', 'Over', '-composite'] if overlay else []),
           '-depth', '8', '-type', 'TrueColor', '-define', 'png:compression-level=9',
           '-define', 'png:exclude-chunks=date,time', out)  # no timestamps: reruns stay byte-identical


def icons():
    """The window's icon, and the desktop's: every hicolor size and the scalable drawing."""
    svg = icon()
    rasterize(svg, os.path.join(ASSETS, 'UI', 'icon.png'), (256, 256))
    os.makedirs(os.path.join(ASSETS, 'UI', 'Icons'), exist_ok=True)
    for size in ICON_SIZES:
        rasterize(svg, os.path.join(ASSETS, 'UI', 'Icons', f'{size}.png'), (size, size))
    with open(os.path.join(ASSETS, 'UI', 'Icons', 'scalable.svg'), 'w') as f:
        f.write(svg)


def main():
    for sub in ('TrumpSign', 'UI'):
        os.makedirs(os.path.join(ASSETS, sub), exist_ok=True)
    if sys.argv[1:] == ['icons']:
        icons()
        return
    audio_signs()
    if sys.argv[1:] == ['audio']:
        return
    for suit in SUIT_PATHS:
        rasterize(trump_sign(suit), os.path.join(ASSETS, 'TrumpSign', f'{suit}.png'), (128, 128))
    rasterize(role_badge('#ff8a4c', '#c63a16', '#f3d98a', SWORD), os.path.join(ASSETS, 'UI', 'attacker.png'), (96, 96))
    rasterize(role_badge('#5b95ea', '#1c4795', '#f3d98a', SHIELD), os.path.join(ASSETS, 'UI', 'defender.png'), (96, 96))
    icons()
    with tempfile.TemporaryDirectory() as tmp:
        felt(os.path.join(ASSETS, 'UI', 'felt.png'), FELT, grain=0.05, mottle=0.045, vignette=0.42, tmp=tmp)
        lattice = os.path.join(tmp, 'lattice.png')
        rasterize(menu_lattice(), lattice, (1280, 720))
        felt(os.path.join(ASSETS, 'UI', 'menu_background.png'), '#164a45', grain=0.05, mottle=0.07,
             vignette=0.6, tmp=tmp, overlay=lattice)


if __name__ == '__main__':
    main()
