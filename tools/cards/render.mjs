// Renders assets/CardSets/<set>/NN_suit_rank.png from the CC0 @letele/playing-cards deck.
// File names sort in the order the game indexes cards: suit*13 + rank, ace first, back last.
import * as deck from './node_modules/@letele/playing-cards/dist/index.esm.js';
import { createElement } from 'react';
import { renderToStaticMarkup } from 'react-dom/server';
import { execFileSync } from 'node:child_process';
import fs from 'node:fs';
import os from 'node:os';
import path from 'node:path';
import { fileURLToPath } from 'node:url';

const here = path.dirname(fileURLToPath(import.meta.url));
const outRoot = path.resolve(here, '../../assets/CardSets');
const WIDTH = 250;
const HEIGHT = 350;

const SUITS = [['hearts', 'H'], ['diamonds', 'D'], ['clubs', 'C'], ['spades', 'S']];
const RANKS = [
  ['ace', 'a'], ['2', '2'], ['3', '3'], ['4', '4'], ['5', '5'], ['6', '6'], ['7', '7'],
  ['8', '8'], ['9', '9'], ['10', '10'], ['jack', 'j'], ['queen', 'q'], ['king', 'k'],
];

// Only pips and indices change colour; the court figures keep their artwork so the
// four-colour set still reads as the same deck.
const SETS = {
  'default': {},
  'four-colour': { D: '#1f5fbf', C: '#1e8a3c' },
};

// The deck draws pips in symbols with this viewBox and rank glyphs in the other one;
// court artwork uses 0 0 1300 2000, which is how we tell them apart.
const PIP_BOX = '-600 -600 1200 1200';
const INDEX_BOX = '-500 -500 1000 1000';

function recolour(svg, colour) {
  return svg.replace(/<symbol ([^>]*)>([\s\S]*?)<\/symbol>/g, (whole, attrs, body) => {
    const box = /viewBox="([^"]+)"/.exec(attrs)?.[1];
    if (box !== PIP_BOX && box !== INDEX_BOX) return whole;
    const painted = body.replace(/<path ([^>]*?)(\/?)>/g, (p, pa, slash) => {
      let a = pa.replace(/stroke="(?!none)[^"]*"/g, `stroke="${colour}"`);
      if (/fill="/.test(a)) a = a.replace(/fill="(?!none)[^"]*"/g, `fill="${colour}"`);
      else a += ` fill="${colour}"`; // black pips rely on the default fill
      return `<path ${a}${slash}>`;
    });
    return `<symbol ${attrs}>${painted}</symbol>`;
  });
}

// The package's ace of spades advertises a web address with a QR code inside the pip.
// Keep its frame and corner indices, drop the ornaments and text, and enlarge the pip.
function plainSpadeAce(svg) {
  const pipId = new RegExp(`<symbol id="([^"]+)" viewBox="${PIP_BOX}"`).exec(svg)[1];
  let out = svg
    .replace(/<text[\s\S]*?<\/text>/g, '')
    .replace(/<path fill="#fff"[^>]*><\/path>/g, '') // the QR code
    .replace(/<use [^>]*stroke[^>]*><\/use>/g, ''); // outline ornaments around the pip
  const size = 112;
  const centre = new RegExp(`<use xlink:href="#${pipId}" height="164.8" width="164.8" x="-82.4" y="-82.4"></use>`);
  if (!centre.test(out)) throw new Error('ace of spades layout changed; update plainSpadeAce');
  out = out.replace(centre,
    `<use xlink:href="#${pipId}" height="${size}" width="${size}" x="${-size / 2}" y="${-size / 2}"></use>`);
  if (/<text|stroke-dasharray|#fff"[^>]*d=/.test(out)) throw new Error('ace of spades still decorated');
  return out;
}

function cardSvg(suitLetter, rankLetter) {
  const component = deck[suitLetter + rankLetter];
  if (!component) throw new Error(`deck has no ${suitLetter}${rankLetter}`);
  let svg = renderToStaticMarkup(createElement(component));
  if (suitLetter === 'S' && rankLetter === 'a') svg = plainSpadeAce(svg);
  return svg;
}

function rasterize(svgText, pngPath, tmp) {
  const svgPath = path.join(tmp, path.basename(pngPath, '.png') + '.svg');
  fs.writeFileSync(svgPath, svgText);
  execFileSync('rsvg-convert', ['-w', String(WIDTH), '-h', String(HEIGHT), '-o', pngPath, svgPath]);
}

const tmp = fs.mkdtempSync(path.join(os.tmpdir(), 'cards-'));
const back = fs.readFileSync(path.join(here, 'back.svg'), 'utf8');
try {
  for (const [setName, colours] of Object.entries(SETS)) {
    const dir = path.join(outRoot, setName);
    fs.mkdirSync(dir, { recursive: true });
    for (const f of fs.readdirSync(dir)) if (f.endsWith('.png')) fs.rmSync(path.join(dir, f));
    SUITS.forEach(([suit, s], si) => {
      RANKS.forEach(([rank, r], ri) => {
        const index = si * 13 + ri;
        let svg = cardSvg(s, r);
        if (colours[s]) svg = recolour(svg, colours[s]);
        const name = `${String(index).padStart(2, '0')}_${suit}_${rank}.png`;
        rasterize(svg, path.join(dir, name), tmp);
      });
    });
    rasterize(back, path.join(dir, '52_back.png'), tmp);
    console.log(`${setName}: ${fs.readdirSync(dir).filter((f) => f.endsWith('.png')).length} cards`);
  }
} finally {
  fs.rmSync(tmp, { recursive: true, force: true });
}
