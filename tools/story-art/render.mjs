// Renders the story's pictures: the talk-window portraits, the customers' faces, the chapter and mission
// covers and the stills of the story clips.
//
//   node render.mjs [--content DIR] [--check]
//
// Portraits: DIR/art/portraits.map names, per story character, an Open Peeps figure (CC0, Pablo Stanley,
// through the DiceBear package) and draws it once per emotion into DIR/art/portraits/UID_EMOTION.png
// (512 x 512, transparent). Customers: every character of the cast, DIR/characters/characters.txt, gets
// its strip and window faces DIR/art/characters/WORD_idle.png and WORD_happy.png (256 x 256, transparent;
// WORD is the character's "portrait" or its name) drawn from the same figure with its "default" and "happy"
// faces, so the strip shows the people of the story. Scenes: DIR/art/scenes.map composes pictures from Fluent Emoji Flat (MIT,
// Microsoft) and the same figures, on painted backgrounds, into the PNG files it names below DIR.
// With --check nothing is drawn: it reports pictures that the maps name but the folder lacks.
import { readFileSync, writeFileSync, mkdirSync, existsSync } from "node:fs";
import { dirname, join, resolve } from "node:path";
import { fileURLToPath } from "node:url";
import { createAvatar } from "@dicebear/core";
import * as openPeeps from "@dicebear/open-peeps";
import { Resvg } from "@resvg/resvg-js";

const PORTRAIT = 512;
const FACE = 256;
const here = dirname(fileURLToPath(import.meta.url));
const args = process.argv.slice(2);
const contentDir = resolve(args.includes("--content") ? args[args.indexOf("--content") + 1] : join(here, "..", "..", "content"));
const checkOnly = args.includes("--check");

const emoji = JSON.parse(readFileSync(join(here, "node_modules", "@iconify-json", "fluent-emoji-flat", "icons.json"), "utf8"));

// ---------------------------------------------------------------- reading the maps

function contentLines(file) {
  return readFileSync(file, "utf8").split(/\r?\n/).map((raw, i) => ({ text: raw.replace(/(^|\s)#(?![0-9a-fA-F]{6}\b).*$/, "").trimEnd(), line: i + 1 }));
}

function fail(file, line, message) {
  throw new Error(`${file}:${line}: ${message}`);
}

function readPortraits(file) {
  const emotions = new Map();
  const characters = [];
  for (const { text, line } of contentLines(file)) {
    const words = text.trim().split(/\s+/).filter(Boolean);
    if (!words.length) continue;
    if (words[0] === "emotion") {
      if (words.length !== 3) fail("portraits.map", line, "emotion NAME FACE");
      emotions.set(words[1], words[2]);
    } else if (words[0] === "character" || words[0] === "customer") {
      // a customer is a figure for the strip only: it gets no talk-window portraits
      const c = { uid: words[1], faces: {}, line, talks: words[0] === "character" };
      if (!/^[a-z][a-z0-9_]*$/.test(c.uid ?? "")) fail("portraits.map", line, "a character needs a lower-case uid");
      for (const w of words.slice(2)) {
        const [k, v] = w.split("=");
        if (!v) fail("portraits.map", line, `"${w}" is not key=value`);
        if (k.startsWith("face.")) c.faces[k.slice(5)] = v;
        else c[k] = v;
      }
      for (const k of ["head", "skin", "clothing", "side"]) if (!c[k]) fail("portraits.map", line, `${c.uid} has no ${k}`);
      characters.push(c);
    } else fail("portraits.map", line, `unknown statement "${words[0]}"`);
  }
  if (!emotions.has("default")) fail("portraits.map", 1, 'no "default" emotion');
  return { emotions, characters };
}

// A figure's options: every choice pinned to one value, so the same map always draws the same person.
function figureOptions(c, face, size) {
  const valid = openPeeps.schema.properties;
  const check = (prop, value) => {
    if (!valid[prop].items.enum.includes(value)) throw new Error(`portraits.map:${c.line}: ${c.uid}: no ${prop} "${value}"`);
    return [value];
  };
  return {
    seed: c.uid,
    size,
    flip: c.side === "right",
    head: check("head", c.head),
    face: check("face", face),
    skinColor: [c.skin],
    clothingColor: [c.clothing],
    headContrastColor: [c.hair ?? "2c1b18"],
    facialHair: c.beard ? check("facialHair", c.beard) : undefined,
    facialHairProbability: c.beard ? 100 : 0,
    accessories: c.glasses ? check("accessories", c.glasses) : undefined,
    accessoriesProbability: c.glasses ? 100 : 0,
    maskProbability: 0,
  };
}

function faceOf(c, emotion, emotions) {
  return c.faces[emotion] ?? emotions.get(emotion);
}

function figureSvg(portraits, uid, emotion, size) {
  const c = portraits.characters.find((x) => x.uid === uid);
  if (!c) throw new Error(`scenes.map: no character "${uid}" in portraits.map`);
  if (!portraits.emotions.has(emotion)) throw new Error(`scenes.map: no emotion "${emotion}"`);
  return createAvatar(openPeeps, figureOptions(c, faceOf(c, emotion, portraits.emotions), size)).toString();
}

// ---------------------------------------------------------------- scenes

function emojiBody(id) {
  let name = id;
  for (let hops = 0; hops < 8 && !emoji.icons[name]; hops++) {
    const alias = emoji.aliases && emoji.aliases[name];
    if (!alias) break;
    name = alias.parent;
  }
  const icon = emoji.icons[name];
  if (!icon) throw new Error(`unknown emoji id "${id}"`);
  return { body: icon.body, width: icon.width ?? emoji.width ?? 16, height: icon.height ?? emoji.height ?? 16 };
}

// Every layer's ids get their own prefix: two layers with a gradient called "a" would otherwise share it.
function prefixIds(body, prefix) {
  return body
    .replace(/\bid="([^"]+)"/g, (_, id) => `id="${prefix}${id}"`)
    .replace(/url\(#([^)]+)\)/g, (_, id) => `url(#${prefix}${id})`)
    .replace(/href="#([^"]+)"/g, (_, id) => `href="#${prefix}${id}"`);
}

function innerSvg(svg) {
  const viewBox = /viewBox="([^"]+)"/.exec(svg)[1];
  return { viewBox, body: svg.replace(/^[\s\S]*?<svg[^>]*>/, "").replace(/<\/svg>\s*$/, "") };
}

const colour = (c) => (c.startsWith("#") ? c : `#${c}`);

// Options after the positional arguments of a layer: flip, rot=DEG, alpha=A, tint=#rrggbb.
function layerOptions(words) {
  const o = { flip: false, rot: 0, alpha: 1, tint: null };
  for (const w of words) {
    if (w === "flip") o.flip = true;
    else if (w.startsWith("rot=")) o.rot = Number(w.slice(4));
    else if (w.startsWith("alpha=")) o.alpha = Number(w.slice(6));
    else if (w.startsWith("tint=")) o.tint = colour(w.slice(5));
    else throw new Error(`unknown option "${w}"`);
  }
  return o;
}

function placed(body, viewBox, cx, cy, size, o, W, H, defs, n) {
  const s = size * H, x = cx * W - s / 2, y = cy * H - s / 2;
  let filter = "";
  if (o.tint) {
    defs.push(`<filter id="tint${n}" color-interpolation-filters="sRGB"><feFlood flood-color="${o.tint}" result="f"/>` +
      `<feComposite in="f" in2="SourceAlpha" operator="in" result="t"/>` +
      `<feComposite in="SourceGraphic" in2="t" operator="arithmetic" k1="0" k2="0.45" k3="0.55" k4="0"/></filter>`);
    filter = ` filter="url(#tint${n})"`;
  }
  const turn = `rotate(${o.rot} ${(cx * W).toFixed(1)} ${(cy * H).toFixed(1)})` + (o.flip ? ` translate(${(2 * cx * W).toFixed(1)} 0) scale(-1 1)` : "");
  return `<g transform="${turn}" opacity="${o.alpha}"${filter}><svg x="${x.toFixed(1)}" y="${y.toFixed(1)}" width="${s.toFixed(1)}" height="${s.toFixed(1)}" viewBox="${viewBox}">${body}</svg></g>`;
}

function readScenes(file, portraits) {
  const pictures = [];
  let current = null;
  for (const { text, line } of contentLines(file)) {
    const words = text.trim().split(/\s+/).filter(Boolean);
    if (!words.length) continue;
    try {
      if (words[0] === "picture") {
        const m = /^(\d+)x(\d+)$/.exec(words[2] ?? "");
        if (!words[1] || !m) throw new Error("picture OUTPUT WIDTHxHEIGHT");
        current = { output: words[1], W: Number(m[1]), H: Number(m[2]), layers: [], defs: [], round: 0, line };
        pictures.push(current);
        continue;
      }
      if (!current) throw new Error("a layer before the first picture");
      current.layers.push(sceneLayer(words, current, portraits));
    } catch (e) {
      fail("scenes.map", line, e.message);
    }
  }
  return pictures;
}

function num(w, what) {
  const v = Number(w);
  if (!Number.isFinite(v)) throw new Error(`${what}: "${w}" is not a number`);
  return v;
}

function sceneLayer(words, p, portraits) {
  const { W, H, defs } = p;
  const n = p.layers.length;
  switch (words[0]) {
    case "round":
      p.round = num(words[1], "round");
      return "";
    case "bg": {
      // a vertical gradient over the whole picture
      defs.push(`<linearGradient id="bg${n}" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="${colour(words[1])}"/><stop offset="1" stop-color="${colour(words[2])}"/></linearGradient>`);
      return `<rect width="${W}" height="${H}" fill="url(#bg${n})"/>`;
    }
    case "band": {
      // a horizontal band from y0 to y1 (fractions of the height): a floor, a wall, a table top
      const y0 = num(words[2], "band") * H, y1 = num(words[3], "band") * H;
      return `<rect x="0" y="${y0.toFixed(1)}" width="${W}" height="${(y1 - y0).toFixed(1)}" fill="${colour(words[1])}"/>`;
    }
    case "rect": {
      // rect COLOUR X0 Y0 X1 Y1 [RADIUS]: a window, a door, a shelf board
      const [x0, y0, x1, y1] = words.slice(2, 6).map((w) => num(w, "rect"));
      const r = words[6] ? num(words[6], "rect") : 0;
      return `<rect x="${(x0 * W).toFixed(1)}" y="${(y0 * H).toFixed(1)}" width="${((x1 - x0) * W).toFixed(1)}" height="${((y1 - y0) * H).toFixed(1)}" rx="${r}" fill="${colour(words[1])}"/>`;
    }
    case "glow": {
      // glow CX CY R COLOUR [ALPHA]: soft light from a lamp or a window (R a fraction of the height)
      const [cx, cy, r] = words.slice(1, 4).map((w) => num(w, "glow"));
      const a = words[5] ? num(words[5], "glow") : 0.8;
      defs.push(`<radialGradient id="glow${n}"><stop offset="0" stop-color="${colour(words[4])}" stop-opacity="${a}"/><stop offset="1" stop-color="${colour(words[4])}" stop-opacity="0"/></radialGradient>`);
      return `<circle cx="${(cx * W).toFixed(1)}" cy="${(cy * H).toFixed(1)}" r="${(r * H).toFixed(1)}" fill="url(#glow${n})"/>`;
    }
    case "shade":
      // darken everything drawn so far (night), or tint it with a colour
      return `<rect width="${W}" height="${H}" fill="${colour(words[2] ?? "10162e")}" fill-opacity="${num(words[1], "shade")}"/>`;
    case "vignette": {
      defs.push(`<radialGradient id="vig${n}" cx="0.5" cy="0.5" r="0.75"><stop offset="0.55" stop-color="#000" stop-opacity="0"/><stop offset="1" stop-color="#000" stop-opacity="${num(words[1], "vignette")}"/></radialGradient>`);
      return `<rect width="${W}" height="${H}" fill="url(#vig${n})"/>`;
    }
    case "emoji": {
      // emoji ID CX CY SIZE [options]: SIZE is a fraction of the picture's height
      const [cx, cy, size] = words.slice(2, 5).map((w) => num(w, "emoji"));
      const icon = emojiBody(words[1]);
      return placed(prefixIds(icon.body, `e${n}_`), `0 0 ${icon.width} ${icon.height}`, cx, cy, size, layerOptions(words.slice(5)), W, H, defs, n);
    }
    case "peep": {
      // peep UID EMOTION CX CY SIZE [options]: a story character as in its portraits
      const [cx, cy, size] = words.slice(3, 6).map((w) => num(w, "peep"));
      const { viewBox, body } = innerSvg(figureSvg(portraits, words[1], words[2], 512));
      return placed(prefixIds(body, `p${n}_`), viewBox, cx, cy, size, layerOptions(words.slice(6)), W, H, defs, n);
    }
    default:
      throw new Error(`unknown layer "${words[0]}"`);
  }
}

function sceneSvg(p) {
  const clip = p.round > 0 ? `<clipPath id="frame"><rect width="${p.W}" height="${p.H}" rx="${p.round}"/></clipPath>` : "";
  const open = p.round > 0 ? `<g clip-path="url(#frame)">` : "<g>";
  return `<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="${p.W}" height="${p.H}" viewBox="0 0 ${p.W} ${p.H}">` +
    `<defs>${clip}${p.defs.join("")}</defs>${open}${p.layers.join("")}</g></svg>`;
}

// ---------------------------------------------------------------- customers

// The cast file's characters with the word of their pictures; its syntax is the game's own (CastFile).
function readCast(file) {
  const cast = [];
  let current = null;
  for (const { text, line } of contentLines(file)) {
    const words = text.trim().split(/\s+/).filter(Boolean);
    if (!words.length) continue;
    if (words[0] === "character") {
      if (!words[1]) fail("characters.txt", line, "character NAME");
      current = { name: words[1], picture: words[1], line };
      cast.push(current);
    } else if (words[0] === "portrait" && current) {
      if (!words[1]) fail("characters.txt", line, "portrait WORD");
      current.picture = words[1];
    }
  }
  return cast;
}

// A customer's face: the story figure with one emotion's face; the happy one with a few sparkles beside it.
function customerSvg(c, emotion, withSparkles) {
  const { viewBox, body } = innerSvg(createAvatar(openPeeps, figureOptions(c, faceOf(c, emotion, portraits.emotions), FACE)).toString());
  let extra = "";
  if (withSparkles) {
    const icon = emojiBody("sparkles");
    extra = placed(prefixIds(icon.body, "s_"), `0 0 ${icon.width} ${icon.height}`, 0.16, 0.16, 0.3, layerOptions([]), FACE, FACE, [], 0);
  }
  return `<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="${FACE}" height="${FACE}" viewBox="0 0 ${FACE} ${FACE}">` +
    `<svg width="${FACE}" height="${FACE}" viewBox="${viewBox}">${prefixIds(body, "f_")}</svg>${extra}</svg>`;
}

function customerFaces(cast) {
  return cast.flatMap((member) => {
    const c = portraits.characters.find((x) => x.uid === member.name);
    if (!c) fail("characters.txt", member.line, `${member.name} has no figure in portraits.map`);
    return [
      { file: `art/characters/${member.picture}_idle.png`, svg: () => customerSvg(c, "default", false) },
      { file: `art/characters/${member.picture}_happy.png`, svg: () => customerSvg(c, "happy", true) },
    ];
  });
}

// ---------------------------------------------------------------- main

function png(svg, width) {
  return new Resvg(svg, { fitTo: { mode: "width", value: width }, background: "rgba(0,0,0,0)" }).render().asPng();
}

function write(relative, data) {
  const target = join(contentDir, relative);
  mkdirSync(dirname(target), { recursive: true });
  writeFileSync(target, data);
}

const portraits = readPortraits(join(contentDir, "art", "portraits.map"));
const scenes = readScenes(join(contentDir, "art", "scenes.map"), portraits);
const portraitFiles = portraits.characters.filter((c) => c.talks).flatMap((c) => [...portraits.emotions.keys()].map((e) => ({ c, e, file: `art/portraits/${c.uid}_${e}.png` })));
const faces = customerFaces(readCast(join(contentDir, "characters", "characters.txt")));

if (checkOnly) {
  const missing = [...portraitFiles.map((p) => p.file), ...faces.map((f) => f.file), ...scenes.map((s) => s.output)].filter((f) => !existsSync(join(contentDir, f)));
  for (const f of missing) console.error(`missing picture: ${f}`);
  process.exit(missing.length ? 1 : 0);
}

for (const { c, e, file } of portraitFiles) {
  write(file, png(createAvatar(openPeeps, figureOptions(c, faceOf(c, e, portraits.emotions), PORTRAIT)).toString(), PORTRAIT));
}
for (const f of faces) write(f.file, png(f.svg(), FACE));
for (const s of scenes) write(s.output, png(sceneSvg(s), s.W));
console.log(`rendered ${portraitFiles.length} portraits, ${faces.length} customer faces and ${scenes.length} scenes into ${contentDir}`);
