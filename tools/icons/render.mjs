// Renders the game's pictures from the Fluent Emoji Flat set (MIT, Microsoft).
//
//   node render.mjs [--content DIR] [--check] [--only PREFIX]
//
// Reads DIR/art/icons.map (DIR defaults to the repository's content folder) and writes one
// 256 x 256 transparent PNG per line to DIR/art/OUTPUT.png. Before rendering it checks that every
// item of the catalogue (DIR/catalogue/*.chains) has a line, so a new item cannot ship without a
// picture. With --check it only runs that check and reports pictures that are missing on disk; --only renders
// just the outputs whose names start with PREFIX. Lines whose first layer is a drawing (draw:KIND:ARGS, see
// world.mjs) are the pictures of the locations: they take the drawing's own size instead of 256 x 256.
import { readFileSync, writeFileSync, mkdirSync, readdirSync, existsSync } from "node:fs";
import { dirname, join, resolve } from "node:path";
import { fileURLToPath } from "node:url";
import { Resvg } from "@resvg/resvg-js";
import { drawings, STEP, RISE, UNIT } from "./world.mjs";

const SIZE = 256;
const here = dirname(fileURLToPath(import.meta.url));
const args = process.argv.slice(2);
const contentDir = resolve(args.includes("--content") ? args[args.indexOf("--content") + 1] : join(here, "..", "..", "content"));
const checkOnly = args.includes("--check");

const set = JSON.parse(readFileSync(join(here, "node_modules", "@iconify-json", "fluent-emoji-flat", "icons.json"), "utf8"));

function iconBody(id) {
  let name = id;
  for (let hops = 0; hops < 8 && !set.icons[name]; hops++) {
    const alias = set.aliases && set.aliases[name];
    if (!alias) break;
    name = alias.parent;
  }
  const icon = set.icons[name];
  if (!icon) throw new Error(`unknown emoji id "${id}"`);
  return { body: icon.body, width: icon.width ?? set.width ?? 16, height: icon.height ?? set.height ?? 16 };
}

// Every layer's ids get their own prefix: two emoji with a gradient called "a" would otherwise
// paint with each other's gradient.
function prefixIds(body, prefix) {
  return body
    .replace(/\bid="([^"]+)"/g, (_, id) => `id="${prefix}${id}"`)
    .replace(/url\(#([^)]+)\)/g, (_, id) => `url(#${prefix}${id})`)
    .replace(/href="#([^"]+)"/g, (_, id) => `href="#${prefix}${id}"`);
}

const builtins = {
  // Eight dots of falling opacity round a circle.
  spinner: () => {
    let dots = "";
    for (let i = 0; i < 8; i++) {
      const a = (i / 8) * Math.PI * 2 - Math.PI / 2;
      const x = 128 + Math.cos(a) * 88, y = 128 + Math.sin(a) * 88;
      dots += `<circle cx="${x.toFixed(1)}" cy="${y.toFixed(1)}" r="${(12 + i * 2).toFixed(1)}" fill="#ffb347" fill-opacity="${(0.25 + i * 0.1).toFixed(2)}"/>`;
    }
    return dots;
  },
  // A soap bubble: clear in the middle, tinted rim, a highlight at the top left.
  bubble: () =>
    `<defs><radialGradient id="bb" cx="0.5" cy="0.5" r="0.5"><stop offset="0.7" stop-color="#bfe9ff" stop-opacity="0.15"/>` +
    `<stop offset="0.95" stop-color="#7fc8f8" stop-opacity="0.7"/><stop offset="1" stop-color="#5aa9e6" stop-opacity="0.9"/></radialGradient></defs>` +
    `<circle cx="128" cy="128" r="118" fill="url(#bb)"/>` +
    `<ellipse cx="84" cy="70" rx="30" ry="18" fill="#ffffff" fill-opacity="0.75" transform="rotate(-35 84 70)"/>`,
  // The board: a framed three-by-three checkerboard of cells with an item on the middle one.
  board: () => {
    let cells = `<rect x="20" y="20" width="216" height="216" rx="34" fill="#c9a27e"/>`;
    for (let r = 0; r < 3; r++) {
      for (let c = 0; c < 3; c++) {
        const fill = (r + c) % 2 === 0 ? "#fbf3e6" : "#ecd9bf";
        cells += `<rect x="${36 + c * 64}" y="${36 + r * 64}" width="56" height="56" rx="10" fill="${fill}"/>`;
      }
    }
    return cells + `<circle cx="128" cy="128" r="18" fill="#7fb069"/><circle cx="122" cy="121" r="6" fill="#ffffff" fill-opacity="0.6"/>`;
  },
  // The sack drawn over a locked item: translucent cloth with a tied neck.
  bag: () =>
    `<path d="M64 96 Q40 140 52 196 Q64 236 128 236 Q192 236 204 196 Q216 140 192 96 Z" fill="#c9a46b" fill-opacity="0.55" stroke="#8a6a3a" stroke-width="8" stroke-opacity="0.8"/>` +
    `<path d="M84 96 Q128 70 172 96" fill="none" stroke="#8a6a3a" stroke-width="10" stroke-linecap="round"/>` +
    `<path d="M104 60 L128 84 L152 60 Q128 44 104 60 Z" fill="#c9a46b" stroke="#8a6a3a" stroke-width="6"/>` +
    `<circle cx="128" cy="88" r="10" fill="#8a6a3a"/>`,
};

function tintFilter(id, colour) {
  return `<filter id="${id}" color-interpolation-filters="sRGB"><feFlood flood-color="${colour}" result="f"/>` +
    `<feComposite in="f" in2="SourceAlpha" operator="in" result="t"/>` +
    `<feComposite in="SourceGraphic" in2="t" operator="arithmetic" k1="0" k2="0.45" k3="0.55" k4="0"/></filter>`;
}

// A layer placed in the isometric frame of a drawn picture: id@iso:x,y,z,size (standing, its bottom centre on
// the point), id@wallx: / id@wally: (flat on a wall plane) or id@floor: (flat on the floor), centred on the point;
// size is the emoji's width in tile steps (64 px).
function parseIsoLayer(token) {
  const [id, at] = token.split("@");
  const colon = at.indexOf(":");
  const plane = at.slice(0, colon);
  const [x, y, z, size] = at.slice(colon + 1).split(",").map(Number);
  if (![x, y, z, size].every(Number.isFinite)) throw new Error(`bad placement in "${token}"`);
  return { id, plane, x, y, z, size, tint: null, flip: false, iso: true };
}

function parseLayer(token) {
  if (token.startsWith("draw:")) {
    const [, kind, args = ""] = token.split(":");
    if (!drawings[kind]) throw new Error(`unknown drawing "${kind}"`);
    return { draw: kind, args: args.length ? args.split(",") : [], tint: null };
  }
  if (/@(iso|wallx|wally|floor):/.test(token)) return parseIsoLayer(token);
  const [id, at] = token.split("@");
  const [cx, cy, size] = at ? at.split(",").map(Number) : [0.5, 0.5, 0.9];
  if ([cx, cy, size].some((v) => !Number.isFinite(v))) throw new Error(`bad placement in "${token}"`);
  return { id, cx, cy, size, tint: null };
}

function parseMap(text) {
  const entries = [];
  text.split(/\r?\n/).forEach((raw, index) => {
    const line = raw.replace(/#(?![0-9a-fA-F]{6}\b).*$/, "").trim();
    if (!line) return;
    const [output, ...tokens] = line.split(/\s+/);
    // Output names are item names and picture names: a dash means a layer ran into the name.
    if (!/^[a-z]+(\/[a-z]+)*\/[A-Za-z0-9_]+$/.test(output)) throw new Error(`icons.map:${index + 1}: bad output name "${output}"`);
    const entry = { output, layers: [], badge: null, line: index + 1 };
    for (const token of tokens) {
      if (token.startsWith("badge=")) entry.badge = Number(token.slice(6));
      else if (token === "flip") {
        if (!entry.layers.length) throw new Error(`icons.map:${index + 1}: flip before any layer`);
        entry.layers[entry.layers.length - 1].flip = true;
      } else if (token === "front") {
        // the layers after this token are drawn over the drawing's front part
        entry.frontFrom = entry.layers.length;
      } else if (token === "worn") {
        // the whole picture faded and dulled, as years of use leave it
        entry.worn = true;
      } else if (token.startsWith("tint=")) {
        if (!entry.layers.length) throw new Error(`icons.map:${index + 1}: tint before any layer`);
        entry.layers[entry.layers.length - 1].tint = token.slice(5);
      } else entry.layers.push(parseLayer(token));
    }
    if (!entry.layers.length) throw new Error(`icons.map:${index + 1}: no layer for ${output}`);
    if (entry.layers.some((l, i) => l.draw && i > 0)) throw new Error(`icons.map:${index + 1}: a drawing must be the first layer`);
    if (entry.layers.some((l) => l.iso) && !entry.layers[0].draw) throw new Error(`icons.map:${index + 1}: iso placement needs a drawing first`);
    if (entry.worn && !entry.layers[0].draw) throw new Error(`icons.map:${index + 1}: worn needs a drawing first`);
    entries.push(entry);
  });
  return entries;
}

function emojiSvg(layer, i, x, y, w) {
  const icon = iconBody(layer.id);
  const flip = layer.flip ? ` transform="translate(${(2 * x + w).toFixed(2)},0) scale(-1,1)"` : "";
  return `<g${flip}><svg x="${x.toFixed(2)}" y="${y.toFixed(2)}" width="${w.toFixed(2)}" height="${w.toFixed(2)}" viewBox="0 0 ${icon.width} ${icon.height}">` +
    `${prefixIds(icon.body, `l${i}_`)}</svg></g>`;
}

/** A drawn picture of the locations with its emoji layers, at its own size (64 px a tile step). */
function composeWorld(entry) {
  const [first, ...rest] = entry.layers;
  const c = drawings[first.draw](first.args);
  let defs = "", body = c.body, front = c.front ?? "";
  const frontFrom = entry.frontFrom ?? entry.layers.length;
  rest.forEach((layer, k) => {
    const i = k + 1;
    const w = layer.size * STEP;
    let svg;
    if (!layer.iso) {
      svg = emojiSvg(layer, i, layer.cx * c.width - (layer.size * c.width) / 2, layer.cy * c.height - (layer.size * c.width) / 2, layer.size * c.width);
    } else {
      const [px, py] = c.P(layer.x, layer.y, layer.z);
      if (layer.plane === "iso") {
        svg = emojiSvg(layer, i, px - w / 2, py - w, w);
      } else {
        // flat on a plane: drawn upright around the origin, then sheared onto the plane
        const slope = RISE / STEP;
        const m = layer.plane === "wallx" ? `matrix(1,${-slope},0,1,${px},${py})`
          : layer.plane === "wally" ? `matrix(1,${slope},0,1,${px},${py})`
          : `matrix(1,0,0,${slope},${px},${py})`;
        svg = `<g transform="${m}">${emojiSvg(layer, i, -w / 2, -w / 2, w)}</g>`;
      }
    }
    if (layer.tint) {
      defs += tintFilter(`tint${i}`, layer.tint);
      svg = `<g filter="url(#tint${i})">${svg}</g>`;
    }
    if (i >= frontFrom) front += svg;
    else body += svg;
  });
  void UNIT;
  if (entry.worn) {
    defs += `<filter id="worn" color-interpolation-filters="sRGB"><feColorMatrix type="saturate" values="0.35"/>` +
      `<feComponentTransfer><feFuncR type="linear" slope="0.84" intercept="0.05"/><feFuncG type="linear" slope="0.8" intercept="0.05"/>` +
      `<feFuncB type="linear" slope="0.74" intercept="0.05"/></feComponentTransfer></filter>`;
    body = `<g filter="url(#worn)">${body}${front}</g>`;
    front = "";
  }
  return {
    width: c.width,
    height: c.height,
    svg: `<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="${c.width}" height="${c.height}" viewBox="0 0 ${c.width} ${c.height}">` +
      `<defs>${defs}</defs>${body}${front}</svg>`,
  };
}

function compose(entry) {
  let defs = "", body = "";
  const layers = [...entry.layers];
  if (entry.badge != null) layers.push({ id: `keycap-${entry.badge}`, cx: 0.84, cy: 0.84, size: 0.3, tint: null });
  layers.forEach((layer, i) => {
    if (layer.id.startsWith("builtin:")) {
      const draw = builtins[layer.id.slice(8)];
      if (!draw) throw new Error(`unknown builtin "${layer.id}"`);
      body += draw();
      return;
    }
    const icon = iconBody(layer.id);
    const w = layer.size * SIZE, x = layer.cx * SIZE - w / 2, y = layer.cy * SIZE - w / 2;
    let filter = "";
    if (layer.tint) {
      defs += tintFilter(`tint${i}`, layer.tint);
      filter = ` filter="url(#tint${i})"`;
    }
    body += `<g${filter}><svg x="${x.toFixed(2)}" y="${y.toFixed(2)}" width="${w.toFixed(2)}" height="${w.toFixed(2)}" viewBox="0 0 ${icon.width} ${icon.height}">` +
      `${prefixIds(icon.body, `l${i}_`)}</svg></g>`;
  });
  return `<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="${SIZE}" height="${SIZE}" viewBox="0 0 ${SIZE} ${SIZE}">` +
    `<defs>${defs}</defs>${body}</svg>`;
}

function catalogueItems() {
  const dir = join(contentDir, "catalogue");
  const names = [];
  for (const file of readdirSync(dir).filter((f) => f.endsWith(".chains")).sort()) {
    for (const raw of readFileSync(join(dir, file), "utf8").split(/\r?\n/)) {
      const m = /^\s*item\s+(\S+)/.exec(raw);
      if (m) names.push(m[1]);
    }
  }
  return names;
}

const entries = parseMap(readFileSync(join(contentDir, "art", "icons.map"), "utf8"));
const mapped = new Set(entries.map((e) => e.output));
const unmapped = catalogueItems().filter((n) => !mapped.has(`items/${n}`));
if (unmapped.length) {
  console.error(`items without a picture line in icons.map: ${unmapped.join(", ")}`);
  process.exit(1);
}

if (checkOnly) {
  const missing = entries.filter((e) => !existsSync(join(contentDir, "art", `${e.output}.png`)));
  for (const e of missing) console.error(`missing picture: ${e.output}.png`);
  process.exit(missing.length ? 1 : 0);
}

const only = args.includes("--only") ? args[args.indexOf("--only") + 1] : null;
let rendered = 0;
for (const entry of entries) {
  if (only && !entry.output.startsWith(only)) continue;
  const target = join(contentDir, "art", `${entry.output}.png`);
  mkdirSync(dirname(target), { recursive: true });
  let png;
  if (entry.layers[0].draw) {
    const w = composeWorld(entry);
    png = new Resvg(w.svg, { fitTo: { mode: "original" }, background: "rgba(0,0,0,0)" }).render().asPng();
  } else {
    png = new Resvg(compose(entry), { fitTo: { mode: "width", value: SIZE }, background: "rgba(0,0,0,0)" }).render().asPng();
  }
  writeFileSync(target, png);
  rendered++;
}
console.log(`rendered ${rendered} pictures into ${join(contentDir, "art")}`);
