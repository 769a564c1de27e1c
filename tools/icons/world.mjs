// Drawn pictures of the locations: floor tiles, wall textures, isometric furniture and the people who walk
// there. Each drawing returns an SVG body and its canvas size; render.mjs composes them with emoji layers.
//
// Projection (the game's isometric world): a step along +x goes up and to the right, a step along +y up and
// to the left; one tile step is 64 px across and 32 px up, one tile of height 64 px. A placed thing's picture
// stands on its footprint: centred across it, its bottom MARGIN px below the footprint's front corner.

export const STEP = 64; // px across per tile step
export const RISE = 32; // px up per tile step
export const UNIT = 64; // px up per tile of height
export const MARGIN = 6; // px below the front corner, for outlines
const PAD = 6;

export const INK = "#5b4033";

// ---------------------------------------------------------------- colours

function hexToRgb(hex) {
  const v = parseInt(hex.slice(1), 16);
  return [(v >> 16) & 255, (v >> 8) & 255, v & 255];
}

function rgbToHex([r, g, b]) {
  const c = (n) => Math.max(0, Math.min(255, Math.round(n))).toString(16).padStart(2, "0");
  return `#${c(r)}${c(g)}${c(b)}`;
}

/** Lighter (f > 1) or darker (f < 1) towards white or black. */
export function shade(hex, f) {
  const rgb = hexToRgb(hex);
  return rgbToHex(f >= 1 ? rgb.map((c) => c + (255 - c) * (f - 1)) : rgb.map((c) => c * f));
}

export function mix(a, b, t) {
  const x = hexToRgb(a), y = hexToRgb(b);
  return rgbToHex(x.map((c, i) => c + (y[i] - c) * t));
}

/** A small deterministic random source, so that re-rendering gives the same pictures. */
export function rng(seed) {
  let s = (seed * 2654435761) >>> 0 || 1;
  return () => {
    s ^= s << 13; s >>>= 0;
    s ^= s >>> 17;
    s ^= s << 5; s >>>= 0;
    return s / 4294967296;
  };
}

// ---------------------------------------------------------------- canvas

/**
 * A canvas for a thing of footprint sx × sy tiles and height h tiles (plus extra px above), with the projection
 * of isometric points relative to the footprint's front corner.
 */
export function canvas(sx, sy, h, extraTop = 0, padX = PAD) {
  const width = Math.ceil((sx + sy) * STEP + 2 * padX);
  const height = Math.ceil(MARGIN + (sx + sy) * RISE + h * UNIT + extraTop + PAD);
  const ox = width / 2 - ((sx - sy) * STEP) / 2;
  const oy = height - MARGIN;
  const P = (x, y, z = 0) => [ox + (x - y) * STEP, oy - (x + y) * RISE - z * UNIT];
  return { width, height, ox, oy, P, body: "" };
}

const pt = ([x, y]) => `${x.toFixed(1)},${y.toFixed(1)}`;

export function poly(points, fill, opts = {}) {
  const stroke = opts.stroke === undefined ? INK : opts.stroke;
  const sw = opts.width ?? 2;
  const extra = opts.opacity != null ? ` fill-opacity="${opts.opacity}"` : "";
  return `<polygon points="${points.map(pt).join(" ")}" fill="${fill}"${extra}` +
    (stroke ? ` stroke="${stroke}" stroke-width="${sw}" stroke-linejoin="round"` : "") + "/>";
}

export function line(a, b, colour = INK, width = 2, opacity = 1) {
  return `<line x1="${a[0].toFixed(1)}" y1="${a[1].toFixed(1)}" x2="${b[0].toFixed(1)}" y2="${b[1].toFixed(1)}" stroke="${colour}" stroke-width="${width}" stroke-linecap="round" stroke-opacity="${opacity}"/>`;
}

/**
 * An isometric box from (x, y, z) of size (w, d, h): its top and the two faces that look at the viewer (the
 * face at y = y0, lit, and the face at x = x0, in shade).
 */
export function box(c, x, y, z, w, d, h, colour, opts = {}) {
  const P = c.P;
  const x1 = x + w, y1 = y + d, z1 = z + h;
  const top = opts.top ?? shade(colour, 1.12);
  const right = opts.right ?? colour;
  const left = opts.left ?? shade(colour, 0.82);
  const o = { stroke: opts.stroke, width: opts.width };
  let s = "";
  if (h > 0) {
    s += poly([P(x, y, z), P(x1, y, z), P(x1, y, z1), P(x, y, z1)], right, o);
    s += poly([P(x, y, z), P(x, y1, z), P(x, y1, z1), P(x, y, z1)], left, o);
  }
  if (!opts.noTop) s += poly([P(x, y, z1), P(x1, y, z1), P(x1, y1, z1), P(x, y1, z1)], top, o);
  return s;
}

/** A cylinder standing at (cx, cy, z), radius r tiles, height h; its top ellipse lighter. */
export function cylinder(c, cx, cy, z, r, h, colour, opts = {}) {
  const [tx, ty] = c.P(cx, cy, z + h);
  const [bx, by] = c.P(cx, cy, z);
  const rx = r * Math.SQRT2 * STEP, ry = r * Math.SQRT2 * RISE;
  const stroke = opts.stroke === undefined ? INK : opts.stroke;
  const st = stroke ? ` stroke="${stroke}" stroke-width="${opts.width ?? 2}"` : "";
  let s = "";
  if (h > 0) {
    s += `<path d="M${(bx - rx).toFixed(1)},${by.toFixed(1)} A${rx.toFixed(1)},${ry.toFixed(1)} 0 0 0 ${(bx + rx).toFixed(1)},${by.toFixed(1)} L${(tx + rx).toFixed(1)},${ty.toFixed(1)} L${(tx - rx).toFixed(1)},${ty.toFixed(1)} Z" fill="${opts.side ?? colour}"${st} stroke-linejoin="round"/>`;
  }
  s += `<ellipse cx="${tx.toFixed(1)}" cy="${ty.toFixed(1)}" rx="${rx.toFixed(1)}" ry="${ry.toFixed(1)}" fill="${opts.top ?? shade(colour, 1.15)}"${st}/>`;
  return s;
}

/** A soft shadow the shape of a footprint, a little larger than it. */
export function footShadow(c, w, d, opacity = 0.16, grow = 0.08) {
  const g = grow;
  return poly([c.P(-g, -g), c.P(w + g, -g), c.P(w + g, d + g), c.P(-g, d + g)], "#2b1d16", { stroke: null, opacity });
}

/** A flat ellipse on the floor: a soft shadow under a thing. */
export function shadow(c, cx, cy, r, opacity = 0.18) {
  const [x, y] = c.P(cx, cy, 0);
  return `<ellipse cx="${x.toFixed(1)}" cy="${y.toFixed(1)}" rx="${(r * Math.SQRT2 * STEP).toFixed(1)}" ry="${(r * Math.SQRT2 * RISE).toFixed(1)}" fill="#2b1d16" fill-opacity="${opacity}"/>`;
}

/**
 * Draws an SVG fragment made in a flat frame (u right, v down, 64 px per tile) onto a wall plane: along x (the
 * plane y = const, facing -y) or along y (x = const, facing -x). (x, y, z) is the fragment's top left as seen
 * from the room: for a wall along y that is its end with the larger y.
 */
export function onWall(c, axis, x, y, z, fragment) {
  const [ox, oy] = c.P(x, y, z);
  // a unit along the wall moves (STEP, -RISE) along x and (-STEP, -RISE) along y; up moves (0, -UNIT)
  // seen from the room, a wall along y runs from right to left as y grows, so its fragment runs towards -y
  const slope = axis === "x" ? -RISE / STEP : RISE / STEP;
  const m = `matrix(1,${slope.toFixed(4)},0,1,${ox.toFixed(2)},${oy.toFixed(2)})`;
  return `<g transform="${m}">${fragment}</g>`;
}

/** The same for the floor plane: (u, v) in px along +x and +y from the isometric point (x, y, z). */
export function onFloor(c, x, y, z, fragment) {
  const [ox, oy] = c.P(x, y, z);
  const m = `matrix(1,${(-RISE / STEP).toFixed(4)},-1,${(-RISE / STEP).toFixed(4)},${ox.toFixed(2)},${oy.toFixed(2)})`;
  return `<g transform="${m}">${fragment}</g>`;
}

// ---------------------------------------------------------------- floors

/** A floor tile: 128 × 64, the diamond filling it; the texture is drawn in a 64 × 64 square along x and y. */
function tile(fragment) {
  const c = { width: 128, height: 64, P: (x, y, z = 0) => [64 + (x - y) * STEP, 64 - (x + y) * RISE - z * UNIT] };
  // grown by a hair past the diamond, so that neighbouring tiles meet without a seam
  const body = `<g transform="translate(64,32) scale(1.015) translate(-64,-32)">${onFloor(c, 0, 0, 0, fragment)}</g>`;
  return { width: c.width, height: c.height, body };
}

const sq = (x, y, w, h, fill, extra = "") => `<rect x="${x}" y="${y}" width="${w}" height="${h}" fill="${fill}"${extra}/>`;

/** Planks along x: four boards with joints, their shades varying by seed. */
function woodFloor([base = "#c98f5a", seed = 1]) {
  const r = rng(Number(seed));
  let f = sq(0, 0, 64, 64, base);
  for (let i = 0; i < 4; i++) {
    const tone = shade(base, 0.9 + r() * 0.2);
    f += sq(0, i * 16, 64, 16, tone);
    // grain
    for (let g = 0; g < 3; g++) {
      const y = i * 16 + 3 + r() * 10;
      f += `<path d="M${(r() * 20).toFixed(1)},${y.toFixed(1)} q16,${(r() * 2 - 1).toFixed(1)} ${(20 + r() * 24).toFixed(1)},0" stroke="${shade(tone, 0.85)}" stroke-width="0.8" fill="none" stroke-opacity="0.7"/>`;
    }
    const joint = 8 + r() * 48;
    f += sq(joint, i * 16, 1.2, 16, shade(base, 0.62));
    f += sq(0, i * 16 + 15.2, 64, 0.8, shade(base, 0.6));
  }
  f += sq(0, 0, 64, 0.8, shade(base, 0.6)) + sq(0, 0, 0.8, 64, shade(base, 0.7));
  return tile(f);
}

/** Square tiles of two colours, `n` × `n` to a floor tile. */
function checkerFloor([a = "#f3ead8", b = "#a9c8a0", n = 2]) {
  n = Number(n);
  const s = 64 / n;
  let f = "";
  for (let i = 0; i < n; i++) {
    for (let j = 0; j < n; j++) {
      const col = (i + j) % 2 ? b : a;
      f += sq(i * s, j * s, s, s, col);
      f += sq(i * s + 1.5, j * s + 1.5, s - 3, 1.2, shade(col, 1.12));
    }
  }
  for (let i = 0; i <= n; i++) {
    f += sq(i * s - 0.6, 0, 1.2, 64, shade(a, 0.7)) + sq(0, i * s - 0.6, 64, 1.2, shade(a, 0.7));
  }
  return tile(f);
}

/** Rounded stones set in mortar. */
function cobbleFloor([base = "#b9ada0", seed = 1]) {
  const r = rng(Number(seed));
  let f = sq(0, 0, 64, 64, shade(base, 0.72));
  const rows = 4;
  for (let j = 0; j < rows; j++) {
    const off = (j % 2) * 8;
    for (let i = -1; i < 4; i++) {
      const x = i * 16 + off + 1 + r() * 1.5, y = j * 16 + 1 + r() * 1.5;
      const tone = shade(base, 0.88 + r() * 0.24);
      f += `<rect x="${x.toFixed(1)}" y="${y.toFixed(1)}" width="${(13.5 + r()).toFixed(1)}" height="${(13 + r()).toFixed(1)}" rx="4.5" fill="${tone}"/>`;
      f += `<rect x="${(x + 2).toFixed(1)}" y="${(y + 2).toFixed(1)}" width="6" height="3" rx="1.5" fill="${shade(tone, 1.18)}"/>`;
    }
  }
  return tile(f);
}

/** Large square slabs with light joints. */
function slabFloor([base = "#e3d7c3", seed = 1]) {
  const r = rng(Number(seed));
  let f = "";
  for (let i = 0; i < 2; i++) {
    for (let j = 0; j < 2; j++) {
      const tone = shade(base, 0.93 + r() * 0.12);
      f += sq(i * 32, j * 32, 32, 32, tone);
      if (r() < 0.4) f += `<circle cx="${(i * 32 + 6 + r() * 20).toFixed(1)}" cy="${(j * 32 + 6 + r() * 20).toFixed(1)}" r="${(1 + r() * 2).toFixed(1)}" fill="${shade(tone, 0.88)}"/>`;
    }
  }
  f += sq(31.3, 0, 1.4, 64, shade(base, 0.75)) + sq(0, 31.3, 64, 1.4, shade(base, 0.75));
  f += sq(0, 0, 1.2, 64, shade(base, 0.75)) + sq(0, 0, 64, 1.2, shade(base, 0.75));
  return tile(f);
}

/** Grass with tufts and, by seed, a few small flowers. */
function grassFloor([base = "#8fc27a", seed = 1, flowers = 0, palette = ""]) {
  const r = rng(Number(seed));
  let f = sq(0, 0, 64, 64, base);
  for (let k = 0; k < 14; k++) {
    const x = r() * 60 + 2, y = r() * 60 + 2;
    f += `<path d="M${x.toFixed(1)},${y.toFixed(1)} l-2,-4 M${x.toFixed(1)},${y.toFixed(1)} l1,-5 M${x.toFixed(1)},${y.toFixed(1)} l3,-3" stroke="${shade(base, 0.78)}" stroke-width="1.2" stroke-linecap="round"/>`;
  }
  for (let k = 0; k < 6; k++) {
    f += `<circle cx="${(r() * 64).toFixed(1)}" cy="${(r() * 64).toFixed(1)}" r="${(3 + r() * 4).toFixed(1)}" fill="${shade(base, 1.08)}" fill-opacity="0.6"/>`;
  }
  const colours = palette ? palette.split(".").map((c) => `#${c}`) : ["#ffffff", "#ffd75e", "#f49ac1"];
  for (let k = 0; k < Number(flowers); k++) {
    const x = r() * 56 + 4, y = r() * 56 + 4, col = colours[k % colours.length];
    f += `<circle cx="${x.toFixed(1)}" cy="${y.toFixed(1)}" r="2.2" fill="${col}"/><circle cx="${x.toFixed(1)}" cy="${y.toFixed(1)}" r="0.9" fill="#e8a33d"/>`;
  }
  return tile(f);
}

/** Gravel or sand: a warm ground with small stones. */
function gravelFloor([base = "#dcc7a1", seed = 1]) {
  const r = rng(Number(seed));
  let f = sq(0, 0, 64, 64, base);
  for (let k = 0; k < 26; k++) {
    f += `<ellipse cx="${(r() * 64).toFixed(1)}" cy="${(r() * 64).toFixed(1)}" rx="${(1 + r() * 2).toFixed(1)}" ry="${(0.8 + r() * 1.5).toFixed(1)}" fill="${shade(base, 0.75 + r() * 0.4)}"/>`;
  }
  return tile(f);
}

/** Water with ripples. */
function waterFloor([base = "#7cc3d8", seed = 1]) {
  const r = rng(Number(seed));
  let f = sq(0, 0, 64, 64, base);
  for (let k = 0; k < 5; k++) {
    const x = r() * 50, y = r() * 60;
    f += `<path d="M${x.toFixed(1)},${y.toFixed(1)} q4,-3 8,0 t8,0" stroke="${shade(base, 1.35)}" stroke-width="1.5" fill="none" stroke-linecap="round"/>`;
  }
  return tile(f);
}

/**
 * A worn floor tile: the floor drawing KIND with its ARGS, dulled, scratched and stained, with a cracked or
 * missing piece and, on stone, a weed in a joint.
 */
function scuffedFloor([kind = "wood", ...args]) {
  const base = drawings[kind](args);
  const seed = Number(args[1] ?? 1);
  const r = rng(seed * 7 + 3);
  let f = `<rect x="0" y="0" width="64" height="64" fill="#7d6e5e" fill-opacity="0.22"/>`;
  for (let k = 0; k < 5; k++) {
    const x = r() * 56, y = r() * 60;
    f += `<path d="M${x.toFixed(1)},${y.toFixed(1)} l${(6 + r() * 14).toFixed(1)},${(r() * 4 - 2).toFixed(1)}" stroke="${r() < 0.5 ? "#f4ead8" : "#4a3a2e"}" stroke-width="0.9" stroke-opacity="0.55" stroke-linecap="round"/>`;
  }
  f += `<ellipse cx="${(14 + r() * 36).toFixed(1)}" cy="${(14 + r() * 36).toFixed(1)}" rx="${(5 + r() * 6).toFixed(1)}" ry="${(4 + r() * 4).toFixed(1)}" fill="#4a3a2e" fill-opacity="0.2"/>`;
  if (kind === "grass") {
    // dry, trodden patches instead of cracks
    for (let k = 0; k < 3; k++) f += `<ellipse cx="${(r() * 64).toFixed(1)}" cy="${(r() * 64).toFixed(1)}" rx="${(6 + r() * 8).toFixed(1)}" ry="${(4 + r() * 6).toFixed(1)}" fill="#a08a5a" fill-opacity="0.55"/>`;
  } else if (kind === "wood") {
    if (seed % 2) f += `<rect x="${(8 + r() * 30).toFixed(1)}" y="${16 * Math.floor(r() * 4)}" width="22" height="16" fill="#3d2d24" fill-opacity="0.45"/>`;
  } else {
    f += `<path d="M${(8 + r() * 20).toFixed(1)},4 l6,12 l-4,9 l8,12 l-2,10" stroke="#4a3a2e" stroke-width="1.3" fill="none" stroke-opacity="0.7"/>`;
    if (seed % 2) f += `<path d="M40,44 l-3,-7 M40,44 l1,-8 M40,44 l4,-6" stroke="#6a8a3e" stroke-width="2" stroke-linecap="round"/>`;
  }
  return { width: base.width, height: base.height, body: base.body + tile(f).body };
}

/**
 * The cut edge of the floor slab under a tile's side: a band `depth` px deep under the tile side along x
 * (facing -y) or along y (facing -x). 64 px wide; the band's top left corner is the tile corner with the
 * smaller screen x.
 */
function floorEdge([axis = "x", colour = "#8a5a3b", depth = 40]) {
  depth = Number(depth);
  const width = 64, height = RISE + depth;
  const top = axis === "x" ? [[0, RISE], [64, 0]] : [[0, 0], [64, RISE]];
  const pts = [top[0], top[1], [top[1][0], top[1][1] + depth], [top[0][0], top[0][1] + depth]];
  const fill = axis === "x" ? colour : shade(colour, 0.82);
  let body = poly(pts, fill, { stroke: null });
  // a lip of the floor's top and a soft fade of the band
  body += line(top[0], top[1], shade(colour, 1.25), 3);
  body += line([top[0][0], top[0][1] + depth * 0.45], [top[1][0], top[1][1] + depth * 0.45], shade(colour, 0.85), 1.5, 0.7);
  body += line(pts[3], pts[2], shade(colour, 0.6), 2);
  return { width, height, body };
}

// ---------------------------------------------------------------- walls

/**
 * A wall picture: one tile of wall (64 px) across and `height` tiles up, drawn as it stands along x, its floor
 * line and its top climbing 32 px from left to right (so the picture is 32 px taller than the wall). The game
 * repeats it along a wall, mirrored along y.
 */
function wallTexture([style = "panel", height = 3, a = "#f3e3c8", b = "#b07a4f", wear = ""]) {
  height = Number(height);
  const w = 64, h = Math.round(height * UNIT);
  let f = "";
  switch (style) {
    case "panel": {
      // wallpaper with a small lattice over a panelled wainscot
      f += sq(0, 0, w, h, a);
      for (let x = 8; x < w; x += 16) f += sq(x, 0, 4, h, shade(a, 0.96));
      for (let y = 14; y < h - 70; y += 28) {
        f += `<circle cx="0" cy="${y}" r="2.2" fill="${shade(a, 0.82)}"/><circle cx="32" cy="${y + 14}" r="2.2" fill="${shade(a, 0.82)}"/><circle cx="64" cy="${y}" r="2.2" fill="${shade(a, 0.82)}"/>`;
      }
      const wy = h - 64;
      f += sq(0, wy, w, 64, b);
      f += `<rect x="6" y="${wy + 12}" width="52" height="44" rx="3" fill="${shade(b, 1.1)}" stroke="${shade(b, 0.7)}" stroke-width="2"/>`;
      f += sq(0, wy - 6, w, 8, shade(b, 0.85)) + sq(0, wy - 6, w, 2, shade(b, 1.2));
      f += sq(0, 0, w, 10, shade(a, 0.8)) + sq(0, 8, w, 3, shade(a, 1.05));
      f += sq(0, h - 6, w, 6, shade(b, 0.6));
      break;
    }
    case "tiles": {
      // kitchen: white tiles to shoulder height, paint above
      f += sq(0, 0, w, h, b);
      const top = h - 110;
      f += sq(0, top, w, 110, a);
      for (let y = top; y < h; y += 16) {
        const off = ((y - top) / 16) % 2 ? 16 : 0;
        f += sq(0, y, w, 1.2, shade(a, 0.8));
        for (let x = off; x <= w; x += 32) f += sq(x - 0.6, y, 1.2, 16, shade(a, 0.8));
      }
      f += sq(0, top - 4, w, 5, shade(b, 0.8));
      f += sq(0, 0, w, 8, shade(b, 0.85));
      f += sq(0, h - 6, w, 6, shade(a, 0.6));
      break;
    }
    case "brick": {
      f += sq(0, 0, w, h, shade(a, 0.75));
      for (let y = 0, row = 0; y < h - 40; y += 14, row++) {
        const off = row % 2 ? -16 : 0;
        for (let x = off; x < w; x += 32) {
          const tone = shade(a, 0.92 + ((x * 7 + y * 13) % 17) / 100);
          f += `<rect x="${x + 1}" y="${y + 1}" width="30" height="12" rx="2" fill="${tone}"/>`;
        }
      }
      // stone base
      f += sq(0, h - 40, w, 40, b) + sq(0, h - 40, w, 4, shade(b, 1.2));
      for (let x = 0; x < w; x += 32) f += sq(x, h - 36, 1.5, 36, shade(b, 0.75));
      f += sq(0, 0, w, 10, shade(b, 0.9));
      break;
    }
    case "plaster": {
      f += sq(0, 0, w, h, a);
      f += `<circle cx="20" cy="${h * 0.3}" r="9" fill="${shade(a, 0.96)}"/><circle cx="48" cy="${h * 0.6}" r="12" fill="${shade(a, 1.04)}"/>`;
      f += sq(0, h - 40, w, 40, b) + sq(0, h - 40, w, 4, shade(b, 1.2));
      for (let x = 0; x < w; x += 21) f += sq(x, h - 36, 1.5, 36, shade(b, 0.75));
      f += sq(0, 0, w, 12, shade(a, 0.82)) + sq(0, 10, w, 3, shade(a, 1.08));
      break;
    }
    case "stone": {
      f += sq(0, 0, w, h, shade(a, 0.7));
      const r = rng(7);
      for (let y = 0, row = 0; y < h; y += 20, row++) {
        let x = row % 2 ? -10 : 0;
        while (x < w) {
          const bw = 18 + r() * 16;
          f += `<rect x="${(x + 1).toFixed(1)}" y="${y + 1}" width="${(bw - 2).toFixed(1)}" height="18" rx="4" fill="${shade(a, 0.9 + r() * 0.18)}"/>`;
          x += bw;
        }
      }
      f += sq(0, 0, w, 8, shade(b, 1.0)) + sq(0, 0, w, 3, shade(b, 1.2));
      break;
    }
    case "stripes": {
      // striped wallpaper over a plain wainscot with a rail
      f += sq(0, 0, w, h, a);
      for (let x = 0; x < w; x += 16) f += sq(x + 2, 0, 6, h, shade(a, 0.9)) + sq(x + 11, 0, 1.5, h, shade(a, 1.1));
      const wy = h - 64;
      f += sq(0, wy, w, 64, b);
      for (let x = 0; x < w; x += 16) f += sq(x, wy + 4, 1.5, 56, shade(b, 0.8));
      f += sq(0, wy - 6, w, 8, shade(b, 0.85)) + sq(0, wy - 6, w, 2, shade(b, 1.25));
      f += sq(0, 0, w, 10, shade(a, 0.78)) + sq(0, 8, w, 3, shade(a, 1.08));
      f += sq(0, h - 6, w, 6, shade(b, 0.6));
      break;
    }
    case "boards": {
      // upright boards the whole height, a shelf rail and a skirting
      f += sq(0, 0, w, h, a);
      for (let x = 0, i = 0; x < w; x += 16, i++) f += sq(x, 0, 16, h, shade(a, 0.94 + (i % 3) * 0.04)) + sq(x, 0, 1.5, h, shade(a, 0.7));
      f += sq(0, h * 0.35, w, 7, shade(b, 0.9)) + sq(0, h * 0.35, w, 2, shade(b, 1.2));
      f += sq(0, 0, w, 10, shade(b, 0.8)) + sq(0, h - 10, w, 10, b);
      break;
    }
    case "hedge": {
      f += sq(0, 0, w, h, a);
      const r = rng(3);
      for (let k = 0; k < 18; k++) {
        f += `<circle cx="${(r() * 64).toFixed(1)}" cy="${(r() * (h - 8) + 4).toFixed(1)}" r="${(6 + r() * 6).toFixed(1)}" fill="${shade(a, 0.85 + r() * 0.3)}"/>`;
      }
      f += sq(0, 0, w, 3, shade(a, 1.2));
      break;
    }
    default:
      throw new Error(`unknown wall style ${style}`);
  }
  if (wear) f += wallWear(w, h, style, Number(wear) || 1);
  // drawn slanted as the wall stands along x: the floor line climbs 32 px across the tile
  const flat = `<svg width="${w}" height="${h}" viewBox="0 0 ${w} ${h}" overflow="hidden">${f}</svg>`;
  return { width: w, height: h + RISE, body: `<g transform="matrix(1,${-RISE / STEP},0,1,0,${RISE})">${flat}</g>` };
}

/**
 * Years on a wall: water stains, paint peeling off in patches, a crack, a faded band; a hedge gets bare
 * brown gaps instead. Drawn in the wall's flat frame (w × h px).
 */
function wallWear(w, h, style, seed) {
  const r = rng(seed + 11);
  let f = "";
  if (style === "hedge") {
    for (let k = 0; k < 5; k++) {
      f += `<ellipse cx="${(r() * w).toFixed(1)}" cy="${(8 + r() * (h - 16)).toFixed(1)}" rx="${(5 + r() * 6).toFixed(1)}" ry="${(4 + r() * 5).toFixed(1)}" fill="#8a6f45" fill-opacity="0.85"/>`;
      f += `<path d="M${(r() * w).toFixed(1)},${(h * 0.5 + r() * h * 0.4).toFixed(1)} l4,-8 l3,6 l4,-9" stroke="#6b5233" stroke-width="1.5" fill="none"/>`;
    }
    return f;
  }
  f += `<rect x="0" y="0" width="${w}" height="${h}" fill="#8f8270" fill-opacity="0.18"/>`;
  for (let k = 0; k < 2; k++) {
    const x = r() * w, y = 10 + r() * h * 0.3;
    f += `<path d="M${x.toFixed(1)},${y.toFixed(1)} q${(4 + r() * 6).toFixed(1)},${(h * 0.2).toFixed(1)} ${(r() * 6 - 3).toFixed(1)},${(h * 0.45).toFixed(1)} q-8,6 -${(6 + r() * 6).toFixed(1)},-4 q-2,-${(h * 0.25).toFixed(1)} 6,-${(h * 0.45).toFixed(1)} z" fill="#7a6246" fill-opacity="0.22"/>`;
  }
  for (let k = 0; k < 3; k++) {
    const x = r() * (w - 14), y = 14 + r() * (h - 90), pw = 10 + r() * 14, ph = 8 + r() * 12;
    f += `<path d="M${x.toFixed(1)},${y.toFixed(1)} l${(pw * 0.6).toFixed(1)},-3 l${(pw * 0.4).toFixed(1)},${(ph * 0.5).toFixed(1)} l-3,${(ph * 0.5).toFixed(1)} l-${(pw * 0.7).toFixed(1)},2 z" fill="#e4dccd" stroke="#9c8f85" stroke-width="1"/>`;
  }
  const cx = 10 + r() * (w - 20);
  f += `<path d="M${cx.toFixed(1)},12 l5,14 l-6,10 l7,16 l-4,12" stroke="#6b5a4e" stroke-width="1.4" fill="none" stroke-linecap="round"/>`;
  f += `<rect x="0" y="${h - 30}" width="${w}" height="24" fill="#6b5a4e" fill-opacity="0.16"/>`;
  return f;
}

/** A vertical fade from opaque white at the top to clear at the bottom; the game tints it as a backdrop. */
function gradient([width, height]) {
  width = N(width, 8); height = N(height, 256);
  const body = `<defs><linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#ffffff" stop-opacity="1"/>` +
    `<stop offset="1" stop-color="#ffffff" stop-opacity="0"/></linearGradient></defs><rect width="${width}" height="${height}" fill="url(#g)"/>`;
  return { width, height, body };
}

// ---------------------------------------------------------------- furniture

const N = (v, d) => (v === undefined || v === "" ? d : Number(v));

/** A service counter: panelled front, a stone top that overhangs a little. */
function counter([w, d, h, front = "#b9784a", top = "#efe6da", style = "panel"]) {
  w = N(w, 3); d = N(d, 1); h = N(h, 1.3);
  const c = canvas(w, d, h + 0.2);
  let s = footShadow(c, w, d);
  s += box(c, 0.05, 0.05, 0, w - 0.1, d - 0.1, h - 0.15, front);
  if (style === "plain") {
    // an old plain counter: a dented front and a chipped top
    s += line(c.P(0.05, 0.6, 0.5), c.P(0.05, 1.4, 0.55), shade(front, 0.7), 2);
    s += line(c.P(0.05, 3.1, 0.8), c.P(0.05, 3.6, 0.75), shade(front, 0.7), 2);
    s += box(c, 0, 0, h - 0.15, w, d, 0.15, top, { top: shade(top, 1.04), right: shade(top, 0.9), left: shade(top, 0.8) });
    const [cx, cy] = c.P(0.2, 2.2, h);
    s += `<path d="M${cx},${cy} l10,-4 l6,5 l-8,3 z" fill="${shade(top, 0.7)}"/>`;
    return c.body = s, c;
  }
  if (style === "slats" || style === "tiles") {
    // upright slats, or small glazed tiles, across the face towards the room
    const f = style === "slats"
      ? Array.from({ length: Math.ceil(d * 64 / 10) }, (_, i) => `<rect x="${i * 10}" y="0" width="9" height="${(h - 0.15) * 64}" fill="${shade(front, 0.92 + (i % 3) * 0.06)}" stroke="${shade(front, 0.7)}" stroke-width="1"/>`).join("")
      : Array.from({ length: Math.ceil(d * 64 / 14) * Math.ceil((h - 0.15) * 64 / 14) }, (_, i) => {
        const cols = Math.ceil(d * 64 / 14), x = (i % cols) * 14, y = Math.floor(i / cols) * 14;
        return `<rect x="${x}" y="${y}" width="13" height="13" rx="2" fill="${shade(front, 0.94 + ((i * 7) % 5) * 0.03)}" stroke="${shade(front, 0.72)}" stroke-width="1"/>`;
      }).join("");
    s += onWall(c, "y", 0.05, d - 0.05, h - 0.15, `<svg width="${(d - 0.1) * 64}" height="${(h - 0.15) * 64}" overflow="hidden">${f}</svg>`);
    s += box(c, 0, 0, h - 0.15, w, d, 0.15, top, { top: shade(top, 1.04), right: shade(top, 0.9), left: shade(top, 0.8) });
    s += line(c.P(0.05, 0.05, 0.12), c.P(0.05, d - 0.05, 0.12), "#d9b25e", 3);
    return c.body = s, c;
  }
  // panels on both visible faces
  for (let x = 0.3; x < w - 0.3; x += 1) {
    s += poly([c.P(x, 0.05, 0.25), c.P(x + 0.7, 0.05, 0.25), c.P(x + 0.7, 0.05, h - 0.4), c.P(x, 0.05, h - 0.4)], shade(front, 1.08), { width: 1.5 });
  }
  for (let y = 0.25; y < d - 0.3; y += 1) {
    s += poly([c.P(0.05, y, 0.25), c.P(0.05, y + Math.min(0.7, d - 0.5), 0.25), c.P(0.05, y + Math.min(0.7, d - 0.5), h - 0.4), c.P(0.05, y, h - 0.4)], shade(front, 0.9), { width: 1.5 });
  }
  s += box(c, 0, 0, h - 0.15, w, d, 0.15, top, { top: shade(top, 1.04), right: shade(top, 0.9), left: shade(top, 0.8) });
  return c.body = s, c;
}

/** A round café table on one foot. */
function roundTable([r, h, top = "#f4ece0", leg = "#5d4a44"]) {
  r = N(r, 0.42); h = N(h, 1.05);
  const c = canvas(1, 1, h + 0.1);
  let s = shadow(c, 0.5, 0.5, r * 0.9);
  s += cylinder(c, 0.5, 0.5, 0, 0.22, 0.05, leg);
  s += cylinder(c, 0.5, 0.5, 0.05, 0.045, h - 0.12, leg, { stroke: INK, width: 1.5 });
  s += cylinder(c, 0.5, 0.5, h - 0.08, r, 0.08, shade(top, 0.85), { top });
  return c.body = s, c;
}

/** A square table on four legs. */
function squareTable([w, d, h, colour = "#b98552"]) {
  w = N(w, 1); d = N(d, 1); h = N(h, 1);
  const c = canvas(w, d, h);
  let s = footShadow(c, w, d, 0.12, 0);
  const t = 0.09, leg = shade(colour, 0.8);
  for (const [x, y] of [[w - 0.18, d - 0.18], [0.09, d - 0.18], [w - 0.18, 0.09], [0.09, 0.09]]) {
    s += box(c, x, y, 0, t, t, h - 0.1, leg, { width: 1.5 });
  }
  s += box(c, 0, 0, h - 0.1, w, d, 0.1, colour);
  return c.body = s, c;
}

/**
 * A chair seen from the front (its back at the far side, towards +x) or from behind (its back at the near
 * side); a flipped picture turns it the other way.
 */
function chair([facing = "front", colour = "#c0714f", seatColour]) {
  const seat = seatColour ?? shade(colour, 1.15);
  const c = canvas(0.7, 0.7, 1.6);
  const wood = colour, leg = shade(colour, 0.8), t = 0.07, sh = 0.55;
  let s = shadow(c, 0.35, 0.35, 0.32, 0.15);
  const legs = [[0.58, 0.58], [0.05, 0.58], [0.58, 0.05], [0.05, 0.05]];
  const back = () => {
    let b = "";
    const bx = facing === "front" ? 0.58 : 0.05;
    b += box(c, bx, 0.05, sh, t, 0.6, 0.85, wood, { width: 1.5 });
    b += box(c, bx - 0.01, 0.08, sh + 0.55, t + 0.02, 0.54, 0.22, shade(wood, 1.1), { width: 1.5 });
    return b;
  };
  if (facing === "front") {
    for (const [x, y] of legs) s += box(c, x, y, 0, t, t, sh, leg, { width: 1.2 });
    s += back();
    s += box(c, 0.02, 0.02, sh, 0.66, 0.66, 0.08, seat);
  } else {
    for (const [x, y] of legs) s += box(c, x, y, 0, t, t, sh, leg, { width: 1.2 });
    s += box(c, 0.02, 0.02, sh, 0.66, 0.66, 0.08, seat);
    s += back();
  }
  return c.body = s, c;
}

/** A bar stool: a round seat on a pole. */
function stool([colour = "#d36f5a"]) {
  const c = canvas(0.6, 0.6, 1.25);
  let s = shadow(c, 0.3, 0.3, 0.25);
  s += cylinder(c, 0.3, 0.3, 0, 0.18, 0.04, "#6e6e78");
  s += cylinder(c, 0.3, 0.3, 0.04, 0.04, 1.05, "#8d8d98", { width: 1.5 });
  s += cylinder(c, 0.3, 0.3, 0.35, 0.15, 0.03, "#8d8d98", { width: 1.2 });
  s += cylinder(c, 0.3, 0.3, 1.08, 0.24, 0.12, shade(colour, 0.85), { top: colour });
  return c.body = s, c;
}

/** A shelf unit against a wall behind it (along x: its back at the far y side); items go on with layers. */
function shelf([w, d, h, colour = "#a8714a", rows = 3, axis = "x"]) {
  w = N(w, 2); d = N(d, 0.5); h = N(h, 2.6); rows = N(rows, 3);
  const c = axis === "x" ? canvas(w, d, h) : canvas(d, w, h);
  const X = axis === "x" ? (x, y) => [x, y] : (x, y) => [y, x];
  const B = (x, y, z, bw, bd, bh, col, o) => {
    const [px, py] = X(x, y), [sw, sd] = axis === "x" ? [bw, bd] : [bd, bw];
    return box(c, px, py, z, sw, sd, bh, col, o);
  };
  let s = axis === "x" ? footShadow(c, w, d) : footShadow(c, d, w);
  const t = 0.08, inner = shade(colour, 0.62);
  // back panel first, then the boards and the sides
  s += B(0, d - t, 0, w, t, h, inner);
  for (let i = 0; i <= rows; i++) {
    const z = i === 0 ? 0 : (h - t) * (i / rows);
    s += B(0, 0, z, w, d, t, shade(colour, 1.05), { width: 1.5 });
  }
  s += B(0, 0, 0, t, d, h, colour, { width: 1.5 });
  s += B(w - t, 0, 0, t, d, h, colour, { width: 1.5 });
  return c.body = s, c;
}

/** A bookcase: a shelf filled with books of many colours, their spines towards the room. */
function bookcase([w, d, h, colour = "#7c4f34", rows = 4, seed = 1, axis = "x"]) {
  w = N(w, 2); d = N(d, 0.5); h = N(h, 2.8); rows = N(rows, 4);
  const c = shelf([w, d, h, colour, rows, axis]);
  const r = rng(N(seed, 1));
  const colours = ["#b5485d", "#3d5a80", "#e8b64c", "#6a994e", "#9c6644", "#e07a5f", "#81b29a", "#5e548e", "#f2cc8f"];
  const t = 0.08;
  const len = (w - 2 * t) * 64;
  let books = "";
  for (let i = 0; i < rows; i++) {
    const z0 = (i === 0 ? 0 : (h - t) * (i / rows)) + t;
    const space = ((h - t) / rows - t) * 64;
    let x = 2, f = "";
    while (x < len - 6) {
      const bw = 5 + r() * 6, bh = space * (0.6 + r() * 0.32);
      if (r() < 0.1) { x += bw + 4; continue; }
      const col = colours[Math.floor(r() * colours.length)];
      const lean = r() < 0.08 ? -8 : 0;
      f += `<rect x="${x.toFixed(1)}" y="${(space - bh).toFixed(1)}" width="${bw.toFixed(1)}" height="${bh.toFixed(1)}" rx="1" fill="${col}" stroke="${INK}" stroke-width="1"${lean ? ` transform="rotate(${lean} ${x} ${space})"` : ""}/>`;
      f += `<rect x="${(x + 1).toFixed(1)}" y="${(space - bh + 5).toFixed(1)}" width="${(bw - 2).toFixed(1)}" height="2" fill="${shade(col, 1.35)}"/>`;
      x += bw + 0.6;
    }
    // the spines stand a little behind the board's front edge
    books += axis === "x" ? onWall(c, "x", t, 0.12, z0 + space / 64, f) : onWall(c, "y", 0.12, w - t, z0 + space / 64, f);
  }
  c.body += books;
  return c;
}

/** A sofa with its back at the far side (towards +y for along x), cushions and arms. */
function sofa([w, d, colour = "#6f9a8d", axis = "x"]) {
  w = N(w, 2.4); d = N(d, 0.9);
  const c = axis === "x" ? canvas(w, d, 1.4) : canvas(d, w, 1.4);
  const B = (x, y, z, bw, bd, bh, col) =>
    axis === "x" ? box(c, x, y, z, bw, bd, bh, col) : box(c, y, x, z, bd, bw, bh, col);
  let s = axis === "x" ? footShadow(c, w, d) : footShadow(c, d, w);
  const dark = shade(colour, 0.85);
  s += B(0, d - 0.25, 0.15, w, 0.25, 1.1, dark);
  s += B(0.05, 0, 0, w - 0.1, d - 0.2, 0.2, shade(colour, 0.6));
  const n = Math.max(2, Math.round((w - 0.4) / 0.9));
  const cw = (w - 0.4) / n;
  for (let i = 0; i < n; i++) s += B(0.2 + i * cw + 0.01, 0.02, 0.2, cw - 0.02, d - 0.3, 0.32, colour);
  for (let i = 0; i < n; i++) s += B(0.22 + i * cw + 0.03, d - 0.36, 0.52, cw - 0.06, 0.14, 0.55, shade(colour, 1.08));
  s += B(0, 0, 0.15, 0.2, d, 0.65, dark);
  s += B(w - 0.2, 0, 0.15, 0.2, d, 0.65, dark);
  return c.body = s, c;
}

/** A rug lying on the floor, with a border and a pattern. */
function rug([w, d, colour = "#c96f5b", border = "#f1d9a8", pattern = "diamond"]) {
  w = N(w, 3); d = N(d, 2);
  const c = canvas(w, d, 0);
  const u = w * 64, v = d * 64;
  let f = `<rect x="0" y="0" width="${u}" height="${v}" rx="6" fill="${colour}" stroke="${shade(colour, 0.7)}" stroke-width="2"/>`;
  f += `<rect x="8" y="8" width="${u - 16}" height="${v - 16}" rx="4" fill="none" stroke="${border}" stroke-width="5"/>`;
  f += `<rect x="16" y="16" width="${u - 32}" height="${v - 32}" rx="3" fill="none" stroke="${shade(colour, 1.2)}" stroke-width="2" stroke-dasharray="6 5"/>`;
  if (pattern === "diamond") {
    for (let x = 40; x < u - 30; x += 44) {
      for (let y = 40; y < v - 30; y += 44) {
        f += `<path d="M${x},${y - 12} l12,12 l-12,12 l-12,-12 z" fill="${border}" fill-opacity="0.85"/><circle cx="${x}" cy="${y}" r="3" fill="${shade(colour, 0.8)}"/>`;
      }
    }
  } else if (pattern === "stripes") {
    for (let x = 28; x < u - 20; x += 24) f += `<rect x="${x}" y="22" width="10" height="${v - 44}" fill="${border}" fill-opacity="0.6"/>`;
  } else if (pattern === "round") {
    f += `<ellipse cx="${u / 2}" cy="${v / 2}" rx="${u / 2 - 26}" ry="${v / 2 - 26}" fill="${border}" fill-opacity="0.55"/>`;
    f += `<ellipse cx="${u / 2}" cy="${v / 2}" rx="${u / 4}" ry="${v / 4}" fill="${shade(colour, 1.15)}"/>`;
  }
  c.body = onFloor(c, 0, 0, 0, f);
  return c;
}

/** A kitchen range: cream body, dark top with four rings, an oven door with a window. */
function stove([w, d, h, colour = "#efe1c6"]) {
  w = N(w, 1); d = N(d, 0.9); h = N(h, 1.4);
  const c = canvas(w, d, h + 0.1);
  let s = box(c, 0, 0, 0, w, d, h - 0.08, colour);
  s += box(c, 0, 0, h - 0.08, w, d, 0.08, "#3d3a40");
  for (const [x, y] of [[0.28, 0.25], [0.72, 0.25], [0.28, 0.65], [0.72, 0.65]]) {
    const [cx, cy] = c.P(x * w, y * d, h);
    s += `<ellipse cx="${cx.toFixed(1)}" cy="${cy.toFixed(1)}" rx="${(0.14 * 90).toFixed(1)}" ry="${(0.14 * 45).toFixed(1)}" fill="none" stroke="#8a8690" stroke-width="3"/>`;
  }
  const door = `<rect x="6" y="10" width="${w * 64 - 12}" height="${(h - 0.35) * 64 - 12}" rx="5" fill="${shade(colour, 0.93)}" stroke="${INK}" stroke-width="2"/>` +
    `<rect x="14" y="20" width="${w * 64 - 28}" height="${(h - 0.35) * 64 * 0.45}" rx="4" fill="#4a3b40"/>` +
    `<rect x="14" y="2" width="${w * 64 - 28}" height="4" rx="2" fill="#9b8f85"/>`;
  s += onWall(c, "x", 0, 0, h - 0.3, door);
  for (let i = 0; i < 3; i++) {
    const [kx, ky] = c.P(0.2 + i * 0.3 * w, 0, h - 0.18);
    s += `<circle cx="${kx.toFixed(1)}" cy="${ky.toFixed(1)}" r="3.5" fill="#5b5560" stroke="${INK}" stroke-width="1"/>`;
  }
  return c.body = s, c;
}

/** A rounded fridge in a soft colour. */
function fridge([w, d, h, colour = "#a7d3c9"]) {
  w = N(w, 1); d = N(d, 0.9); h = N(h, 2.6);
  const c = canvas(w, d, h);
  let s = box(c, 0, 0, 0, w, d, h, colour);
  s += onWall(c, "x", 0, 0, h, `<rect x="3" y="${h * 64 * 0.35}" width="${w * 64 - 6}" height="2.5" fill="${shade(colour, 0.7)}"/>` +
    `<rect x="${w * 64 - 12}" y="${h * 64 * 0.12}" width="4" height="${h * 64 * 0.18}" rx="2" fill="#f4f1ec" stroke="${INK}" stroke-width="1"/>` +
    `<rect x="${w * 64 - 12}" y="${h * 64 * 0.42}" width="4" height="${h * 64 * 0.22}" rx="2" fill="#f4f1ec" stroke="${INK}" stroke-width="1"/>`);
  return c.body = s, c;
}

/**
 * A base cabinet with doors towards the room: along x (doors facing -y) or along y (doors facing -x); `top`
 * colours the worktop, and "sink" sets a basin with a tap into it.
 */
function cabinet([w, d, h, colour = "#9ec5b8", top = "#e9e2d6", extra = "", axis = "x"]) {
  w = N(w, 2); d = N(d, 0.9); h = N(h, 1.3);
  const [sx, sy] = axis === "x" ? [w, d] : [d, w];
  const c = canvas(sx, sy, h + (extra === "sink" ? 0.6 : 0.1));
  let s = footShadow(c, sx, sy, 0.12, 0.04);
  s += box(c, 0.03, 0.03, 0, sx - 0.06, sy - 0.06, h - 0.1, colour);
  const n = Math.max(1, Math.round(w));
  let doors = "";
  for (let i = 0; i < n; i++) {
    const dw = (w * 64) / n;
    doors += `<rect x="${i * dw + 4}" y="8" width="${dw - 8}" height="${(h - 0.1) * 64 - 16}" rx="3" fill="${shade(colour, 1.06)}" stroke="${shade(colour, 0.7)}" stroke-width="1.5"/>` +
      `<circle cx="${i * dw + (i % 2 ? 10 : dw - 10)}" cy="22" r="2.5" fill="#d9c08a"/>`;
  }
  s += axis === "x" ? onWall(c, "x", 0.03, 0.03, h - 0.1, doors) : onWall(c, "y", 0.03, sy - 0.03, h - 0.1, doors);
  s += box(c, 0, 0, h - 0.1, sx, sy, 0.1, top);
  if (extra === "sink") {
    const [bx, by] = c.P(sx / 2, sy / 2, h);
    s += `<ellipse cx="${bx.toFixed(1)}" cy="${by.toFixed(1)}" rx="30" ry="14" fill="#c9d3d9" stroke="${INK}" stroke-width="2"/>` +
      `<ellipse cx="${bx.toFixed(1)}" cy="${(by + 2).toFixed(1)}" rx="22" ry="9" fill="#9fb1bb"/>`;
    const [tx, ty] = axis === "x" ? c.P(sx / 2 + 0.1, sy - 0.15, h) : c.P(sx - 0.15, sy / 2 + 0.1, h);
    s += `<path d="M${tx.toFixed(1)},${ty.toFixed(1)} v-26 q0,-8 -8,-8 h-8" fill="none" stroke="#8f98a3" stroke-width="5" stroke-linecap="round"/>` +
      `<path d="M${tx.toFixed(1)},${ty.toFixed(1)} v-26 q0,-8 -8,-8 h-8" fill="none" stroke="#d5dde3" stroke-width="2" stroke-linecap="round"/>`;
  }
  return c.body = s, c;
}

/** An empty canvas over a footprint, for a thing made only of emoji layers. */
function space([w, d, h]) {
  w = N(w, 1); d = N(d, 1); h = N(h, 1);
  const c = canvas(w, d, h);
  c.body = "";
  return c;
}

/** A lamp hanging from the ceiling on a cord; its shade glows a little. */
function pendantLamp([colour = "#e8b64c", cord = 1.2, shapeName = "dome"]) {
  cord = N(cord, 1.2);
  const c = canvas(0.5, 0.5, cord + 0.6, 0, 20);
  const [x, y] = c.P(0.25, 0.25, 0.3);
  const top = y - cord * UNIT;
  let s = "";
  // no ceiling is drawn, so the cord fades out upwards instead of ending in the air
  s += `<defs><linearGradient id="cord" gradientUnits="userSpaceOnUse" x1="0" y1="${top}" x2="0" y2="${y - 22}">` +
    `<stop offset="0" stop-color="#4b3b36" stop-opacity="0"/><stop offset="0.6" stop-color="#4b3b36" stop-opacity="0.9"/></linearGradient></defs>`;
  s += `<line x1="${x}" y1="${top}" x2="${x}" y2="${y - 22}" stroke="url(#cord)" stroke-width="2.5"/>`;
  switch (shapeName) {
    case "bulb":
      // a bare bulb on its socket, no shade
      s += `<rect x="${x - 4}" y="${y - 24}" width="8" height="9" fill="#6e6e78" stroke="${INK}" stroke-width="1.5"/>`;
      s += `<circle cx="${x}" cy="${y - 8}" r="8" fill="${colour}" fill-opacity="0.85" stroke="${INK}" stroke-width="1.5"/>`;
      break;
    case "cone":
      s += `<circle cx="${x}" cy="${y + 2}" r="20" fill="#ffe7a3" fill-opacity="0.3"/>`;
      s += `<path d="M${x - 5},${y - 24} h10 l16,24 h-42 z" fill="${colour}" stroke="${INK}" stroke-width="2" stroke-linejoin="round"/>`;
      s += `<ellipse cx="${x}" cy="${y}" rx="21" ry="5" fill="#fff3c4" stroke="${INK}" stroke-width="2"/>`;
      s += line([x - 8, y - 18], [x - 14, y - 6], shade(colour, 1.4), 3);
      break;
    case "globe":
      s += `<circle cx="${x}" cy="${y - 10}" r="26" fill="#ffe7a3" fill-opacity="0.3"/>`;
      s += `<rect x="${x - 5}" y="${y - 30}" width="10" height="6" rx="2" fill="#c9a24a" stroke="${INK}" stroke-width="1.5"/>`;
      s += `<circle cx="${x}" cy="${y - 10}" r="16" fill="${colour}" stroke="${INK}" stroke-width="2"/>`;
      s += `<circle cx="${x - 6}" cy="${y - 16}" r="5" fill="#ffffff" fill-opacity="0.6"/>`;
      break;
    case "lantern":
      s += `<circle cx="${x}" cy="${y - 10}" r="26" fill="#ffd98a" fill-opacity="0.3"/>`;
      s += `<ellipse cx="${x}" cy="${y - 10}" rx="15" ry="18" fill="${colour}" stroke="${INK}" stroke-width="2"/>`;
      for (const dy of [-20, -10, 0]) s += `<path d="M${x - 14},${y + dy - 2} q14,5 28,0" stroke="${shade(colour, 0.75)}" stroke-width="1.5" fill="none"/>`;
      s += `<rect x="${x - 8}" y="${y - 31}" width="16" height="5" rx="2" fill="#3d3a40"/><rect x="${x - 8}" y="${y + 7}" width="16" height="5" rx="2" fill="#3d3a40"/>`;
      break;
    default:
      s += `<path d="M${x - 24},${y} q0,-22 24,-24 q24,2 24,24 z" fill="${colour}" stroke="${INK}" stroke-width="2"/>`;
      s += `<ellipse cx="${x}" cy="${y}" rx="24" ry="6" fill="#fff3c4" stroke="${INK}" stroke-width="2"/>`;
      s += `<path d="M${x - 14},${y - 14} q6,-8 14,-9" stroke="${shade(colour, 1.4)}" stroke-width="3" fill="none" stroke-linecap="round"/>`;
  }
  return c.body = s, c;
}

/** A street lamp: a dark post, a lantern with a warm glow. */
function lampPost([colour = "#3f4a55", h, style = ""]) {
  h = N(h, 4);
  const c = canvas(0.5, 0.5, h + 0.3, 10, style === "double" ? 48 : 24);
  let s = shadow(c, 0.25, 0.25, 0.25, 0.2);
  s += cylinder(c, 0.25, 0.25, 0, 0.16, 0.25, colour);
  s += cylinder(c, 0.25, 0.25, 0.25, 0.06, h - 0.9, colour, { width: 1.5 });
  const [x, y] = c.P(0.25, 0.25, h - 0.65);
  if (style === "dark") {
    // an old lamp that no longer lights: grey glass with a crack, a bent cap
    s += `<path d="M${x - 13},${y} l-4,-34 h34 l-4,34 z" fill="#b8b4aa" stroke="${colour}" stroke-width="3" stroke-linejoin="round"/>`;
    s += `<path d="M${x - 4},${y - 30} l5,10 l-4,8 l6,9" stroke="#6b6a66" stroke-width="1.5" fill="none"/>`;
    s += `<path d="M${x - 20},${y - 34} l22,-12 l18,16 z" fill="${colour}" stroke="${INK}" stroke-width="1.5" stroke-linejoin="round"/>`;
    s += `<rect x="${x - 15}" y="${y - 2}" width="30" height="6" rx="2" fill="${colour}"/>`;
    return c.body = s, c;
  }
  if (style === "globe") {
    s += `<circle cx="${x}" cy="${y - 20}" r="36" fill="#fff1c2" fill-opacity="0.3"/>`;
    s += `<rect x="${x - 10}" y="${y - 6}" width="20" height="10" rx="3" fill="${colour}" stroke="${INK}" stroke-width="1.5"/>`;
    s += `<circle cx="${x}" cy="${y - 22}" r="19" fill="#fff6d8" stroke="${INK}" stroke-width="2"/>`;
    s += `<circle cx="${x - 7}" cy="${y - 29}" r="6" fill="#ffffff" fill-opacity="0.8"/>`;
    s += `<circle cx="${x}" cy="${y - 44}" r="4" fill="${colour}"/>`;
    return c.body = s, c;
  }
  if (style === "double") {
    // a crossbar with a lantern hanging at each end
    s += line([x - 34, y - 20], [x + 34, y - 20], colour, 5) + `<circle cx="${x}" cy="${y - 24}" r="6" fill="${colour}"/>`;
    for (const dx of [-30, 30]) {
      const lx = x + dx, ly = y + 8;
      s += `<circle cx="${lx}" cy="${ly - 14}" r="22" fill="#ffd98a" fill-opacity="0.3"/>`;
      s += `<path d="M${lx - 9},${ly} l-3,-24 h24 l-3,24 z" fill="#ffe7a3" stroke="${colour}" stroke-width="3" stroke-linejoin="round"/>`;
      s += `<path d="M${lx - 14},${ly - 24} l14,-8 l14,8 z" fill="${colour}" stroke="${INK}" stroke-width="1.5" stroke-linejoin="round"/>`;
    }
    return c.body = s, c;
  }
  s += `<circle cx="${x}" cy="${y - 22}" r="30" fill="#ffd98a" fill-opacity="0.28"/>`;
  s += `<path d="M${x - 13},${y} l-4,-34 h34 l-4,34 z" fill="#ffe7a3" stroke="${colour}" stroke-width="3" stroke-linejoin="round"/>`;
  s += `<path d="M${x - 20},${y - 34} l20,-14 l20,14 z" fill="${colour}" stroke="${INK}" stroke-width="1.5" stroke-linejoin="round"/>`;
  s += `<rect x="${x - 15}" y="${y - 2}" width="30" height="6" rx="2" fill="${colour}"/>`;
  s += `<circle cx="${x}" cy="${y - 50}" r="4" fill="${colour}"/>`;
  return c.body = s, c;
}

/** A park bench along x (seat facing -y) or along y (facing -x), with its back at the far side. */
function bench([w, colour = "#b5713f", axis = "x"]) {
  w = N(w, 2);
  const d = 0.7;
  const c = axis === "x" ? canvas(w, d, 1.5) : canvas(d, w, 1.5);
  const B = (x, y, z, bw, bd, bh, col, o) =>
    axis === "x" ? box(c, x, y, z, bw, bd, bh, col, o) : box(c, y, x, z, bd, bw, bh, col, o);
  const iron = "#3f4a55";
  let s = axis === "x" ? footShadow(c, w, d, 0.12, 0) : footShadow(c, d, w, 0.12, 0);
  for (const x of [0.15, w - 0.25]) {
    s += B(x, d - 0.15, 0, 0.1, 0.1, 1.35, iron, { width: 1.2 });
    s += B(x, 0.05, 0, 0.1, 0.1, 0.55, iron, { width: 1.2 });
  }
  for (let i = 0; i < 3; i++) s += B(0, d - 0.14, 0.75 + i * 0.2, w, 0.06, 0.13, colour, { width: 1.2 });
  for (let i = 0; i < 3; i++) s += B(0, 0.05 + i * 0.19, 0.55, w, 0.16, 0.06, shade(colour, 1.05), { width: 1.2 });
  return c.body = s, c;
}

/** A planter box: plants go on with emoji layers. */
function planter([w, d, h, colour = "#c96f4a"]) {
  w = N(w, 1); d = N(d, 1); h = N(h, 0.6);
  const c = canvas(w, d, h + 1.6);
  let s = footShadow(c, w, d);
  s += box(c, 0, 0, 0, w, d, h, colour);
  s += box(c, 0.08, 0.08, h - 0.05, w - 0.16, d - 0.16, 0.05, "#6b4a35", { stroke: null });
  s += onWall(c, "x", 0, 0, h, `<rect x="0" y="5" width="${w * 64}" height="4" fill="${shade(colour, 1.2)}"/>`);
  return c.body = s, c;
}

/** A round pot: plants go on with emoji layers. */
function pot([r, h, colour = "#d9825b"]) {
  r = N(r, 0.3); h = N(h, 0.55);
  const c = canvas(1, 1, h + 1.8);
  let s = shadow(c, 0.5, 0.5, r * 1.1);
  s += cylinder(c, 0.5, 0.5, 0, r * 0.8, h, colour);
  s += cylinder(c, 0.5, 0.5, h - 0.1, r, 0.12, shade(colour, 1.1));
  s += cylinder(c, 0.5, 0.5, h, r * 0.82, 0.001, "#6b4a35", { stroke: null });
  return c.body = s, c;
}

/** A wooden crate of slats. */
function crate([w, d, h, colour = "#c79a63"]) {
  w = N(w, 0.8); d = N(d, 0.8); h = N(h, 0.6);
  const c = canvas(w, d, h + 1.2);
  let s = footShadow(c, w, d);
  s += box(c, 0, 0, 0, w, d, h, colour);
  const slats = (axis, len) => {
    let f = "";
    for (let y = 8; y < h * 64; y += 14) f += `<rect x="0" y="${y}" width="${len * 64}" height="2" fill="${shade(colour, 0.72)}"/>`;
    f += `<rect x="0" y="0" width="6" height="${h * 64}" fill="${shade(colour, 0.85)}"/><rect x="${len * 64 - 6}" y="0" width="6" height="${h * 64}" fill="${shade(colour, 0.85)}"/>`;
    return f;
  };
  s += onWall(c, "x", 0, 0, h, slats("x", w));
  s += onWall(c, "y", 0, d, h, slats("y", d));
  s += box(c, 0.06, 0.06, h - 0.04, w - 0.12, d - 0.12, 0.03, shade(colour, 0.55), { stroke: null });
  return c.body = s, c;
}

/** A barrel with hoops. */
function barrel([r, h, colour = "#a66a3f"]) {
  r = N(r, 0.35); h = N(h, 1);
  const c = canvas(1, 1, h + 0.8);
  let s = shadow(c, 0.5, 0.5, r);
  s += cylinder(c, 0.5, 0.5, 0, r, h, colour);
  for (const z of [0.18, h - 0.2]) s += cylinder(c, 0.5, 0.5, z, r + 0.01, 0.05, "#5d5a60", { top: "none", stroke: null });
  s += cylinder(c, 0.5, 0.5, h, r, 0.001, shade(colour, 1.2));
  return c.body = s, c;
}

/** A metal bucket: flowers go in with emoji layers. */
function bucket([r, h, colour = "#9fb3c2"]) {
  r = N(r, 0.25); h = N(h, 0.45);
  const c = canvas(0.7, 0.7, h + 1.4);
  let s = shadow(c, 0.35, 0.35, r);
  s += cylinder(c, 0.35, 0.35, 0, r * 0.85, h, colour);
  s += cylinder(c, 0.35, 0.35, h - 0.06, r, 0.06, shade(colour, 1.15));
  s += cylinder(c, 0.35, 0.35, h, r * 0.85, 0.001, "#4e6b4a", { stroke: null });
  return c.body = s, c;
}

/**
 * A market stall: a table with a striped skirt on four posts that carry a canopy (a separate picture, placed
 * above). Goods go on the table (height `h`) with emoji layers; the front post is drawn over them.
 */
function stall([w, d, h, a = "#e07a5f", b = "#fbf3e4", wood = "#b5804f"]) {
  w = N(w, 3); d = N(d, 1.4); h = N(h, 1.1);
  const top = 2.8;
  const c = canvas(w, d, top);
  let s = footShadow(c, w, d, 0.12);
  const post = (x, y) => box(c, x, y, 0, 0.1, 0.1, top, shade(wood, 0.85), { width: 1.5 });
  s += post(w - 0.12, d - 0.12) + post(0.02, d - 0.12) + post(w - 0.12, 0.02);
  s += box(c, 0.1, 0.1, 0, w - 0.2, d - 0.2, h - 0.12, wood);
  const skirt = (len, first) => `<rect x="0" y="0" width="${len * 64}" height="14" fill="${a}"/>` +
    Array.from({ length: Math.floor(len * 4) }, (_, i) => `<path d="M${i * 16},14 h16 l-8,10 z" fill="${(i + first) % 2 ? a : b}"/>`).join("");
  s += onWall(c, "x", 0.1, 0.1, h - 0.12, skirt(w - 0.2, 0));
  s += onWall(c, "y", 0.1, d - 0.1, h - 0.12, skirt(d - 0.2, 1));
  s += box(c, 0.05, 0.05, h - 0.12, w - 0.1, d - 0.1, 0.12, shade(wood, 1.15));
  c.body = s;
  c.front = post(0.02, 0.02);
  return c;
}

/** A striped canopy for a stall or a terrace, flat with a scalloped edge; placed at the height it hangs. */
function canopy([w, d, a = "#e07a5f", b = "#fbf3e4"]) {
  w = N(w, 3.3); d = N(d, 1.7);
  const c = canvas(w, d, 0.2, 24);
  const roof = Array.from({ length: Math.ceil(w * 2) }, (_, i) => `<rect x="${i * 32}" y="0" width="32" height="${d * 64}" fill="${i % 2 ? b : a}"/>`).join("");
  let s = onFloor(c, 0, 0, 0.2, `<svg width="${w * 64}" height="${d * 64}" overflow="hidden">${roof}</svg>`);
  s += poly([c.P(0, 0, 0.2), c.P(w, 0, 0.2), c.P(w, d, 0.2), c.P(0, d, 0.2)], "none", { width: 2.5 });
  const scallops = (len, first) => Array.from({ length: Math.ceil(len * 2) }, (_, i) =>
    `<path d="M${i * 32},0 h32 q-4,20 -16,20 q-12,0 -16,-20 z" fill="${(i + first) % 2 ? b : a}" stroke="${INK}" stroke-width="2" stroke-linejoin="round"/>`).join("");
  s += onWall(c, "y", 0, d, 0.2, `<svg width="${d * 64}" height="24" overflow="hidden">${scallops(d, 1)}</svg>`);
  s += onWall(c, "x", 0, 0, 0.2, `<svg width="${w * 64}" height="24" overflow="hidden">${scallops(w, 0)}</svg>`);
  return c.body = s, c;
}

/** A glass display case for cakes, on a counter; the cakes go in with emoji layers, the glass over them. */
function displayCase([w, d, h]) {
  w = N(w, 1.2); d = N(d, 0.8); h = N(h, 0.8);
  const c = canvas(w, d, h);
  let s = box(c, 0, 0, 0, w, d, 0.1, "#d8c6ad");
  const glass = "#d9f0f7";
  c.body = s;
  c.front = box(c, 0, 0, 0.1, w, d, h - 0.15, glass, { top: shade(glass, 1.05), right: glass, left: shade(glass, 0.92), width: 2 })
    .replaceAll(`fill="${glass}"`, `fill="${glass}" fill-opacity="0.35"`)
    .replaceAll(`fill="${shade(glass, 0.92)}"`, `fill="${shade(glass, 0.92)}" fill-opacity="0.35"`)
    .replaceAll(`fill="${shade(glass, 1.05)}"`, `fill="${shade(glass, 1.05)}" fill-opacity="0.4"`) +
    box(c, 0, 0, h - 0.05, w, d, 0.05, "#c9a27a") +
    line(c.P(0.1, 0, h - 0.15), c.P(0.4, 0, 0.3), "#ffffff", 3, 0.8);
  return c;
}

/** An espresso machine: a steel body with a dark face, two spouts and a cup rail. */
function espresso([colour = "#c84c3c"]) {
  const c = canvas(0.9, 0.6, 1.1);
  let s = box(c, 0, 0, 0, 0.9, 0.6, 0.08, "#8d8d98");
  s += box(c, 0.05, 0.2, 0.08, 0.8, 0.4, 0.75, colour);
  s += box(c, 0.05, 0.05, 0.7, 0.8, 0.55, 0.18, shade(colour, 0.9));
  s += box(c, 0.1, 0.15, 0.88, 0.7, 0.35, 0.08, "#c5c8cf");
  for (const x of [0.25, 0.62]) {
    const [px, py] = c.P(x, 0.05, 0.55);
    s += `<rect x="${(px - 5).toFixed(1)}" y="${py.toFixed(1)}" width="10" height="10" rx="2" fill="#3d3a40"/>`;
    s += `<rect x="${(px - 2).toFixed(1)}" y="${(py + 10).toFixed(1)}" width="4" height="6" fill="#8d8d98"/>`;
  }
  const [gx, gy] = c.P(0.45, 0.05, 0.8);
  s += `<circle cx="${gx.toFixed(1)}" cy="${gy.toFixed(1)}" r="6" fill="#f4f1ec" stroke="${INK}" stroke-width="1.5"/><path d="M${gx},${gy} l3,-3" stroke="${INK}" stroke-width="1.5"/>`;
  return c.body = s, c;
}

/** A cash register. */
function till([colour = "#6f9a8d"]) {
  const c = canvas(0.6, 0.5, 0.8);
  let s = box(c, 0, 0, 0, 0.6, 0.5, 0.3, colour);
  s += box(c, 0.05, 0.15, 0.3, 0.5, 0.3, 0.15, shade(colour, 0.85));
  s += box(c, 0.15, 0.3, 0.45, 0.3, 0.08, 0.28, "#3d3a40");
  const [x, y] = c.P(0.2, 0.3, 0.68);
  s += `<rect x="${(x - 4).toFixed(1)}" y="${(y - 2).toFixed(1)}" width="22" height="8" rx="2" fill="#9ee493" transform="skewY(-26.5 ${x} ${y})"/>`;
  return c.body = s, c;
}

/** A standing coat rack with a hat and a scarf. */
function coatStand([colour = "#7c4f34"]) {
  const c = canvas(0.6, 0.6, 2.6, 0, 20);
  let s = shadow(c, 0.3, 0.3, 0.3);
  s += cylinder(c, 0.3, 0.3, 0, 0.22, 0.06, colour);
  s += cylinder(c, 0.3, 0.3, 0.06, 0.04, 2.3, colour, { width: 1.5 });
  const [x, y] = c.P(0.3, 0.3, 2.1);
  for (const dx of [-16, 16]) s += line([x, y], [x + dx, y - 12], colour, 4);
  s += `<path d="M${x + 6},${y + 4} q10,26 2,54 l10,2 q8,-30 -4,-58 z" fill="#d36f5a" stroke="${INK}" stroke-width="1.5"/>`;
  s += `<ellipse cx="${x - 16}" cy="${y - 12}" rx="16" ry="5" fill="#5d4a44" stroke="${INK}" stroke-width="1.5"/><path d="M${x - 26},${y - 13} q2,-14 10,-14 q8,0 10,14 z" fill="#6d5a54" stroke="${INK}" stroke-width="1.5"/>`;
  return c.body = s, c;
}

/** A window drawn on a wall plane: frame, panes with sky and a glint, a sill; optional curtains. */
function wallWindow([axis = "x", w, h, frame = "#fbf3e4", curtain = ""]) {
  w = N(w, 1.2); h = N(h, 1.4);
  const c = axis === "x" ? canvas(w, 0.1, h, 12) : canvas(0.1, w, h, 12);
  const u = w * 64, v = h * 64;
  let f = `<rect x="0" y="0" width="${u}" height="${v}" rx="6" fill="${frame}" stroke="${INK}" stroke-width="2"/>`;
  f += `<rect x="7" y="7" width="${u - 14}" height="${v - 14}" rx="3" fill="#bfe3f0"/>`;
  f += `<rect x="7" y="${v * 0.55}" width="${u - 14}" height="${v * 0.45 - 7}" fill="#a9d3e4"/>`;
  f += `<path d="M14,${v * 0.5} l${u * 0.25},-${v * 0.25} M14,${v * 0.7} l${u * 0.35},-${v * 0.35}" stroke="#ffffff" stroke-width="4" stroke-linecap="round" stroke-opacity="0.8"/>`;
  f += `<rect x="${u / 2 - 2}" y="7" width="4" height="${v - 14}" fill="${frame}"/><rect x="7" y="${v * 0.45 - 2}" width="${u - 14}" height="4" fill="${frame}"/>`;
  if (curtain) {
    f += `<path d="M2,2 q${u * 0.22},${v * 0.3} 2,${v * 0.8} l-4,0 z" fill="${curtain}" stroke="${INK}" stroke-width="1.5"/>`;
    f += `<path d="M${u - 2},2 q-${u * 0.22},${v * 0.3} -2,${v * 0.8} l4,0 z" fill="${curtain}" stroke="${INK}" stroke-width="1.5"/>`;
    f += `<rect x="-4" y="-6" width="${u + 8}" height="6" rx="3" fill="${shade(curtain, 0.7)}"/>`;
  }
  f += `<rect x="-6" y="${v - 4}" width="${u + 12}" height="9" rx="3" fill="${shade(frame, 0.9)}" stroke="${INK}" stroke-width="2"/>`;
  const origin = axis === "x" ? [0, 0.05] : [0.05, w];
  c.body = onWall(c, axis, origin[0], origin[1], h, f);
  return c;
}

/** A door drawn on a wall plane, with a small window and a brass knob. */
function wallDoor([axis = "x", w, h, colour = "#5e8c7a"]) {
  w = N(w, 1.1); h = N(h, 2.3);
  const c = axis === "x" ? canvas(w, 0.1, h, 6) : canvas(0.1, w, h, 6);
  const u = w * 64, v = h * 64;
  let f = `<rect x="-5" y="-5" width="${u + 10}" height="${v + 5}" rx="4" fill="${shade(colour, 0.7)}" stroke="${INK}" stroke-width="2"/>`;
  f += `<rect x="0" y="0" width="${u}" height="${v}" rx="3" fill="${colour}" stroke="${INK}" stroke-width="2"/>`;
  f += `<rect x="${u * 0.2}" y="${v * 0.1}" width="${u * 0.6}" height="${v * 0.28}" rx="5" fill="#ffe7a3" stroke="${INK}" stroke-width="2"/>`;
  f += `<rect x="${u * 0.2}" y="${v * 0.5}" width="${u * 0.6}" height="${v * 0.38}" rx="4" fill="${shade(colour, 1.1)}" stroke="${shade(colour, 0.7)}" stroke-width="2"/>`;
  f += `<circle cx="${u * 0.85}" cy="${v * 0.52}" r="4" fill="#e8b64c" stroke="${INK}" stroke-width="1.5"/>`;
  const origin = axis === "x" ? [0, 0.05] : [0.05, w];
  c.body = onWall(c, axis, origin[0], origin[1], h, f);
  return c;
}

/** A flat board or frame on a wall: a menu chalkboard, a painting; its inside filled by emoji layers. */
function wallBoard([axis = "x", w, h, frame = "#8a5a3b", inside = "#3c4a44", kind = "chalk"]) {
  w = N(w, 1.2); h = N(h, 0.9);
  const c = axis === "x" ? canvas(w, 0.1, h, 6) : canvas(0.1, w, h, 6);
  const u = w * 64, v = h * 64;
  let f = `<rect x="0" y="0" width="${u}" height="${v}" rx="4" fill="${frame}" stroke="${INK}" stroke-width="2"/>`;
  f += `<rect x="6" y="6" width="${u - 12}" height="${v - 12}" rx="2" fill="${inside}"/>`;
  if (kind === "chalk") {
    for (let y = 16; y < v - 12; y += 11) {
      f += `<path d="M14,${y} h${u * 0.45}" stroke="#f4f1ec" stroke-width="2.5" stroke-linecap="round" stroke-opacity="0.8"/>`;
      f += `<path d="M${u - 28},${y} h14" stroke="#ffd75e" stroke-width="2.5" stroke-linecap="round" stroke-opacity="0.8"/>`;
    }
  }
  const origin = axis === "x" ? [0, 0.05] : [0.05, w];
  c.body = onWall(c, axis, origin[0], origin[1], h, f);
  return c;
}

/** A stone fountain: an octagonal basin of water, a column and a bowl; the jets go on as a separate picture. */
function fountain([r, colour = "#d8cfc4", water = "#7cc3d8", trim = ""]) {
  r = N(r, 1.4);
  const size = 2 * r + 0.2;
  const c = canvas(size, size, 2.2);
  const m = size / 2;
  let s = shadow(c, m, m, r * 1.05, 0.15);
  s += cylinder(c, m, m, 0, r, 0.55, colour);
  s += cylinder(c, m, m, 0.5, r - 0.16, 0.001, water, { stroke: null });
  const [wx, wy] = c.P(m, m, 0.5);
  s += `<ellipse cx="${(wx - 20).toFixed(1)}" cy="${(wy + 8).toFixed(1)}" rx="26" ry="6" fill="${water === "#7cc3d8" ? "#bfe9ff" : shade(water, 1.5)}" fill-opacity="0.8"/>`;
  s += cylinder(c, m, m, 0.5, 0.22, 0.9, shade(colour, 0.95));
  s += cylinder(c, m, m, 1.35, 0.55, 0.16, colour);
  s += cylinder(c, m, m, 1.49, 0.44, 0.001, water, { stroke: null });
  s += cylinder(c, m, m, 1.5, 0.08, 0.45, shade(colour, 0.9));
  // a band of coloured tiles (or of moss) round the basin's rim
  if (trim) {
    const [bx, by] = c.P(m, m, 0.3);
    const rx = r * Math.SQRT2 * STEP, ry = r * Math.SQRT2 * RISE;
    for (let k = 0; k < 17; k++) {
      const t = Math.PI * (0.04 + 0.92 * k / 16);
      const tx = bx + Math.cos(t) * rx, ty = by + Math.sin(t) * ry;
      s += `<rect x="${(tx - 6).toFixed(1)}" y="${(ty - 6).toFixed(1)}" width="12" height="12" rx="2" fill="${k % 2 ? trim : shade(trim, 1.3)}" stroke="${INK}" stroke-width="1"/>`;
    }
  }
  return c.body = s, c;
}

/** Water jets of a fountain, in one of three frames. */
function jets([frame = 0]) {
  frame = N(frame, 0);
  const c = canvas(1, 1, 1.6, 0, 30);
  const [x, y] = c.P(0.5, 0.5, 0);
  let s = "";
  const k = [0, 0.15, -0.1][frame % 3];
  for (const dir of [-1, 1]) {
    s += `<path d="M${x},${y - 70} q${dir * (34 + k * 30)},-${40 + k * 20} ${dir * (52 + k * 20)},${64}" stroke="#bfe9ff" stroke-width="5" fill="none" stroke-linecap="round" stroke-opacity="0.9"/>`;
    s += `<path d="M${x},${y - 70} q${dir * (34 + k * 30)},-${40 + k * 20} ${dir * (52 + k * 20)},${64}" stroke="#ffffff" stroke-width="2" fill="none" stroke-linecap="round"/>`;
  }
  for (let i = 0; i < 5; i++) {
    const dx = (i - 2) * 18 + k * 10, dy = -8 - ((i + frame) % 3) * 6;
    s += `<circle cx="${x + dx}" cy="${y + dy}" r="${2 + ((i + frame) % 2)}" fill="#ffffff" fill-opacity="0.9"/>`;
  }
  s += `<path d="M${x - 3},${y - 70} q3,-24 6,0" fill="#dff4ff" stroke="#9fd3ea" stroke-width="1.5"/>`;
  return c.body = s, c;
}

/** A garden parasol on a pole; it opens above a table. */
function parasol([a = "#e07a5f", b = "#fbf3e4"]) {
  const c = canvas(1, 1, 3, 0, 70);
  const [x, y] = c.P(0.5, 0.5, 0);
  let s = shadow(c, 0.5, 0.5, 0.12, 0.2);
  s += line([x, y], [x, y - 2.7 * UNIT], "#7c4f34", 5);
  const ty = y - 2.7 * UNIT;
  const rx = 110, ry = 42;
  for (let i = 0; i < 8; i++) {
    const a0 = (i / 8) * Math.PI, a1 = ((i + 1) / 8) * Math.PI;
    const p0 = [x - Math.cos(a0) * rx, ty + Math.sin(a0) * ry * 0.4 + 10], p1 = [x - Math.cos(a1) * rx, ty + Math.sin(a1) * ry * 0.4 + 10];
    s += `<path d="M${x},${ty - 36} L${p0[0].toFixed(1)},${p0[1].toFixed(1)} Q${((p0[0] + p1[0]) / 2).toFixed(1)},${(Math.max(p0[1], p1[1]) + 10).toFixed(1)} ${p1[0].toFixed(1)},${p1[1].toFixed(1)} Z" fill="${i % 2 ? b : a}" stroke="${INK}" stroke-width="2" stroke-linejoin="round"/>`;
  }
  s += `<circle cx="${x}" cy="${ty - 38}" r="5" fill="#7c4f34"/>`;
  return c.body = s, c;
}

/** A pavement A-frame chalkboard. */
function aBoard([colour = "#8a5a3b", blank = ""]) {
  const c = canvas(0.8, 0.4, 1.6);
  let s = shadow(c, 0.4, 0.2, 0.35);
  s += poly([c.P(0.05, 0.35, 0), c.P(0.75, 0.35, 0), c.P(0.75, 0.2, 1.4), c.P(0.05, 0.2, 1.4)], shade(colour, 0.8));
  s += poly([c.P(0.05, 0.05, 0), c.P(0.75, 0.05, 0), c.P(0.75, 0.2, 1.4), c.P(0.05, 0.2, 1.4)], colour);
  s += poly([c.P(0.12, 0.07, 0.2), c.P(0.68, 0.07, 0.2), c.P(0.68, 0.18, 1.25), c.P(0.12, 0.18, 1.25)], "#3c4a44", { width: 1.5 });
  for (let i = 0; i < (blank ? 0 : 4); i++) {
    const z = 1.05 - i * 0.2;
    s += line(c.P(0.18, 0.17 - i * 0.02, z), c.P(0.5, 0.17 - i * 0.02, z), i === 0 ? "#ffd75e" : "#f4f1ec", 3, 0.85);
  }
  return c.body = s, c;
}

/** A shop awning out from a wall along x (jutting towards -y) or along y (towards -x), striped. */
function awning([axis = "x", w, out, a = "#3d5a80", b = "#fbf3e4", torn = ""]) {
  w = N(w, 2); out = N(out, 0.8);
  const drop = 0.55;
  const c = axis === "x" ? canvas(w, out, drop + out * 0.4, 30) : canvas(out, w, drop + out * 0.4, 30);
  const n = Math.round(w * 3);
  let s = "";
  for (let i = 0; i < n; i++) {
    const t0 = (i / n) * w, t1 = ((i + 1) / n) * w;
    const col = i % 2 ? b : a;
    const q = axis === "x"
      ? [c.P(t0, out, drop + out * 0.4), c.P(t1, out, drop + out * 0.4), c.P(t1, 0, drop), c.P(t0, 0, drop)]
      : [c.P(out, w - t0, drop + out * 0.4), c.P(out, w - t1, drop + out * 0.4), c.P(0, w - t1, drop), c.P(0, w - t0, drop)];
    s += poly(q, col, { width: 1.5 });
  }
  // a torn awning has lost every third scallop and has a rip across it
  const keep = (i) => !torn || i % 3 !== 1;
  if (torn) {
    const rip = axis === "x" ? [c.P(w * 0.3, out * 0.2, drop + 0.1), c.P(w * 0.45, out * 0.7, drop + out * 0.3)] : [c.P(out * 0.2, w * 0.6, drop + 0.1), c.P(out * 0.7, w * 0.4, drop + out * 0.3)];
    s += line(rip[0], rip[1], "#3a2e28", 3) + line(rip[0], rip[1], "#9c8f85", 1);
  }
  const scallops = Array.from({ length: n }, (_, i) => !keep(i) ? "" : `<path d="M${(i * w * 64) / n},0 h${(w * 64) / n} q-3,22 -${(w * 32) / n},22 q-${(w * 32) / n - 3},0 -${(w * 32) / n},-22 z" fill="${i % 2 ? b : a}" stroke="${INK}" stroke-width="2" stroke-linejoin="round"/>`).join("");
  s += axis === "x" ? onWall(c, "x", 0, 0, drop, scallops) : onWall(c, "y", 0, w, drop, scallops);
  return c.body = s, c;
}

/** A sign hanging from a bracket, swinging; its picture goes on with an emoji layer. */
function hangingSign([colour = "#e8b64c", axis = "x"]) {
  const c = canvas(0.8, 0.8, 1.2, 10);
  const [x, y] = c.P(0.4, 0.4, 1.1);
  let s = line([x - 30, y], [x + 34, y], "#3f4a55", 4);
  s += line([x - 18, y], [x - 18, y + 14], "#3f4a55", 2) + line([x + 18, y], [x + 18, y + 14], "#3f4a55", 2);
  s += `<rect x="${x - 30}" y="${y + 14}" width="60" height="46" rx="10" fill="${colour}" stroke="${INK}" stroke-width="2.5"/>`;
  s += `<rect x="${x - 24}" y="${y + 20}" width="48" height="34" rx="7" fill="${shade(colour, 1.25)}"/>`;
  return c.body = s, c;
}

/** A round tree drawn for the iso view: a trunk and a crown of soft balls. */
function tree([r, h, colour = "#7fb069", seed = 1]) {
  r = N(r, 0.9); h = N(h, 3.6);
  const c = canvas(1, 1, h + r, 0, Math.max(0, r * 64 - 40));
  const rand = rng(N(seed, 1));
  const [x, y] = c.P(0.5, 0.5, 0);
  let s = shadow(c, 0.5, 0.5, 0.35, 0.2);
  s += `<path d="M${x - 8},${y} q3,-${h * 30} 0,-${h * 50} l16,0 q-3,${h * 20} 0,${h * 50} z" fill="#8a5a3b" stroke="${INK}" stroke-width="2"/>`;
  const cy = y - h * UNIT + 20;
  const balls = [];
  for (let i = 0; i < 7; i++) {
    const a = (i / 7) * Math.PI * 2 + rand();
    balls.push([x + Math.cos(a) * r * 40, cy + Math.sin(a) * r * 26, r * 30 + rand() * 12]);
  }
  balls.push([x, cy - r * 18, r * 40]);
  balls.sort((p, q) => p[1] - q[1]);
  for (const [bx, by, br] of balls) {
    s += `<circle cx="${bx.toFixed(1)}" cy="${by.toFixed(1)}" r="${br.toFixed(1)}" fill="${shade(colour, 0.85 + (by - cy) / 300)}" stroke="${INK}" stroke-width="2"/>`;
  }
  for (const [bx, by, br] of balls.slice(-4)) {
    s += `<circle cx="${(bx - br * 0.3).toFixed(1)}" cy="${(by - br * 0.35).toFixed(1)}" r="${(br * 0.35).toFixed(1)}" fill="${shade(colour, 1.25)}" fill-opacity="0.8"/>`;
  }
  return c.body = s, c;
}

/** A trimmed hedge: a rounded green box. */
function hedge([w, d, h, colour = "#6a994e"]) {
  w = N(w, 2); d = N(d, 0.7); h = N(h, 0.9);
  const c = canvas(w, d, h + 0.2);
  let s = footShadow(c, w, d);
  s += box(c, 0, 0, 0, w, d, h, colour, { top: shade(colour, 1.15), width: 2 });
  const r = rng(Math.round(w * 10 + d));
  for (let k = 0; k < w * 8; k++) {
    const [px, py] = c.P(r() * w, 0, 0.15 + r() * (h - 0.25));
    s += `<circle cx="${px.toFixed(1)}" cy="${py.toFixed(1)}" r="${(4 + r() * 4).toFixed(1)}" fill="${shade(colour, 0.9 + r() * 0.25)}"/>`;
  }
  for (let k = 0; k < w * 6; k++) {
    const [px, py] = c.P(r() * w, r() * d, h);
    s += `<circle cx="${px.toFixed(1)}" cy="${py.toFixed(1)}" r="${(4 + r() * 3).toFixed(1)}" fill="${shade(colour, 1.1 + r() * 0.15)}"/>`;
  }
  return c.body = s, c;
}

/** A wooden hand cart with two wheels; its load goes on with emoji layers. */
function cart([w, colour = "#b5713f"]) {
  w = N(w, 1.6);
  const d = 0.9;
  const c = canvas(w, d, 1.8);
  let s = footShadow(c, w, d, 0.12);
  const wheel = (x, y) => {
    const [cx, cy] = c.P(x, y, 0.38);
    return `<ellipse cx="${cx.toFixed(1)}" cy="${cy.toFixed(1)}" rx="14" ry="24" fill="#6d4a35" stroke="${INK}" stroke-width="2"/><ellipse cx="${cx.toFixed(1)}" cy="${cy.toFixed(1)}" rx="5" ry="8" fill="#c9a27a"/>`;
  };
  s += wheel(w * 0.5, d);
  s += box(c, 0.05, 0.05, 0.45, w - 0.1, d - 0.1, 0.5, colour);
  s += line(c.P(w - 0.05, 0.3, 0.8), c.P(w + 0.4, 0.3, 1.0), shade(colour, 0.8), 5);
  c.body = s;
  c.front = wheel(w * 0.5, 0);
  return c;
}

/** A string of little flags between two points high up, along x or y; it sways. */
function bunting([axis = "x", w, colours = "e07a5f.f2cc8f.81b29a.3d5a80"]) {
  w = N(w, 4);
  const cols = colours.split(".").map((h) => `#${h}`);
  const c = axis === "x" ? canvas(w, 0.1, 0.8, 10) : canvas(0.1, w, 0.8, 10);
  const at = (t, sag) => axis === "x" ? c.P(t, 0.05, 0.6 - sag) : c.P(0.05, t, 0.6 - sag);
  let d = "";
  const n = Math.round(w * 3);
  let s = "";
  for (let i = 0; i <= n; i++) {
    const t = (i / n) * w, sag = Math.sin((i / n) * Math.PI) * 0.35;
    const [x, y] = at(t, sag);
    d += (i ? " L" : "M") + `${x.toFixed(1)},${y.toFixed(1)}`;
    if (i < n) {
      const [x2, y2] = at(((i + 1) / n) * w, Math.sin(((i + 1) / n) * Math.PI) * 0.35);
      s += `<path d="M${x.toFixed(1)},${y.toFixed(1)} L${x2.toFixed(1)},${y2.toFixed(1)} L${((x + x2) / 2).toFixed(1)},${((y + y2) / 2 + 22).toFixed(1)} Z" fill="${cols[i % cols.length]}" stroke="${INK}" stroke-width="1.5" stroke-linejoin="round"/>`;
    }
  }
  c.body = `<path d="${d}" fill="none" stroke="#5b4033" stroke-width="2"/>` + s;
  return c;
}

/** Puffs of steam over a cup or a machine, in one of three frames. */
function steam([frame = 0]) {
  frame = N(frame, 0);
  const c = canvas(0.4, 0.4, 1.2);
  const [x, y] = c.P(0.2, 0.2, 0);
  let s = "";
  for (let i = 0; i < 3; i++) {
    const k = (i + frame) % 3;
    const py = y - 12 - k * 18, px = x + Math.sin(k * 2 + i) * 8;
    s += `<circle cx="${px.toFixed(1)}" cy="${py.toFixed(1)}" r="${(6 + k * 3).toFixed(1)}" fill="#ffffff" fill-opacity="${(0.75 - k * 0.22).toFixed(2)}"/>`;
  }
  return c.body = s, c;
}

/** Z letters over a sleeping animal, in one of two frames. */
function sleepy([frame = 0]) {
  frame = N(frame, 0);
  const c = canvas(0.5, 0.5, 1);
  const [x, y] = c.P(0.25, 0.25, 0);
  let s = "";
  for (let i = 0; i < 2 + frame; i++) {
    const size = 10 + i * 4;
    const px = x + i * 10, py = y - 14 - i * 16;
    s += `<path d="M${px},${py} h${size} l-${size},${size} h${size}" fill="none" stroke="#7a8cc2" stroke-width="3" stroke-linejoin="round" stroke-linecap="round"/>`;
  }
  return c.body = s, c;
}

/** A doormat. */
function mat([w, d, colour = "#a66a3f"]) {
  w = N(w, 1.2); d = N(d, 0.8);
  const c = canvas(w, d, 0);
  let f = `<rect x="0" y="0" width="${w * 64}" height="${d * 64}" rx="5" fill="${colour}" stroke="${shade(colour, 0.7)}" stroke-width="2"/>`;
  for (let x = 8; x < w * 64 - 4; x += 6) f += `<rect x="${x}" y="6" width="2" height="${d * 64 - 12}" fill="${shade(colour, 0.85)}"/>`;
  c.body = onFloor(c, 0, 0, 0, f);
  return c;
}

/** A plain post, for a clock or a sign on top (emoji layers). */
function pole([colour = "#3f4a55", h]) {
  h = N(h, 3.2);
  const c = canvas(0.5, 0.5, h + 1, 0, 24);
  let s = shadow(c, 0.25, 0.25, 0.22, 0.2);
  s += cylinder(c, 0.25, 0.25, 0, 0.14, 0.2, colour);
  s += cylinder(c, 0.25, 0.25, 0.2, 0.05, h - 0.2, colour, { width: 1.5 });
  return c.body = s, c;
}

/** A terrace table under a parasol. */
function patio([top = "#f4ece0", a = "#e07a5f", b = "#fbf3e4"]) {
  const t = roundTable([0.42, 1.05, top, "#5d4a44"]);
  const p = parasol([a, b]);
  // both drawings share the footprint's front corner at their bottom centre
  const out = canvas(1, 1, 3, 70, 70);
  const place = (d) => `translate(${(out.width - d.width) / 2},${out.height - d.height})`;
  out.body = `<g transform="${place(t)}">${t.body}</g><g transform="${place(p)}">${p.body}</g>`;
  return out;
}

/** A shop window on a wall plane: a wide pane over a low panel; goods go in with @wallx / @wally layers. */
function shopWindow([axis = "x", w, h, frame = "#3d5a80"]) {
  w = N(w, 2); h = N(h, 1.6);
  const c = axis === "x" ? canvas(w, 0.1, h + 0.6, 6) : canvas(0.1, w, h + 0.6, 6);
  const u = w * 64, v = h * 64, base = 0.6 * 64;
  let f = `<rect x="-4" y="-4" width="${u + 8}" height="${v + base + 4}" rx="5" fill="${frame}" stroke="${INK}" stroke-width="2"/>`;
  f += `<rect x="4" y="4" width="${u - 8}" height="${v - 8}" rx="3" fill="#fff1cf"/>`;
  f += `<rect x="4" y="${v * 0.62}" width="${u - 8}" height="${v * 0.38 - 4}" fill="#ffe3a6"/>`;
  f += `<path d="M12,${v * 0.55} l${u * 0.18},-${v * 0.3} M12,${v * 0.8} l${u * 0.3},-${v * 0.5}" stroke="#ffffff" stroke-width="5" stroke-linecap="round" stroke-opacity="0.7"/>`;
  f += `<rect x="6" y="${v + 6}" width="${u - 12}" height="${base - 14}" rx="3" fill="${shade(frame, 1.15)}" stroke="${shade(frame, 0.7)}" stroke-width="2"/>`;
  const origin = axis === "x" ? [0, 0.05] : [0.05, w];
  c.body = onWall(c, axis, origin[0], origin[1], h + 0.6, f);
  return c;
}

/** A notice board on two posts, facing -y; notices go on with @wallx layers. */
function noticeBoard([w, colour = "#8a5a3b", inside = "#d9b98c"]) {
  w = N(w, 1.6);
  const c = canvas(w, 0.3, 2.4);
  let s = footShadow(c, w, 0.3, 0.12);
  s += box(c, 0.05, 0.1, 0, 0.1, 0.1, 2.2, shade(colour, 0.8), { width: 1.5 });
  s += box(c, w - 0.15, 0.1, 0, 0.1, 0.1, 2.2, shade(colour, 0.8), { width: 1.5 });
  s += onWall(c, "x", 0, 0.1, 2.25, `<rect x="0" y="0" width="${w * 64}" height="${1.2 * 64}" rx="4" fill="${colour}" stroke="${INK}" stroke-width="2"/>` +
    `<rect x="6" y="6" width="${w * 64 - 12}" height="${1.2 * 64 - 12}" rx="2" fill="${inside}"/>`);
  s += box(c, -0.05, 0.05, 2.25, w + 0.1, 0.2, 0.12, shade(colour, 1.1), { width: 1.5 });
  return c.body = s, c;
}

/** A gate arch over a way in: two posts and a curved top, along x or along y; garlands go on with layers. */
function arch([axis = "y", w, h, colour = "#f4ece0", trim = "#81b29a"]) {
  w = N(w, 2.6); h = N(h, 3.2);
  const c = axis === "x" ? canvas(w, 0.4, h + 0.6) : canvas(0.4, w, h + 0.6);
  const B = (x, y, z, bw, bd, bh, col, o) => axis === "x" ? box(c, x, y, z, bw, bd, bh, col, o) : box(c, y, x, z, bd, bw, bh, col, o);
  let s = axis === "x" ? footShadow(c, w, 0.4, 0.12) : footShadow(c, 0.4, w, 0.12);
  s += B(w - 0.35, 0.05, 0, 0.3, 0.3, h, colour);
  s += B(w - 0.4, 0, h, 0.4, 0.4, 0.15, shade(colour, 0.9));
  // the arch: a thick curved band from post to post
  const n = 14;
  const top = [], bottom = [];
  for (let i = 0; i <= n; i++) {
    const t = i / n, along = 0.15 + t * (w - 0.3), lift = Math.sin(t * Math.PI) * 0.55;
    const P = axis === "x" ? (z) => c.P(along, 0.05, z) : (z) => c.P(0.05, w - along, z);
    top.push(P(h + 0.15 + lift + 0.35));
    bottom.push(P(h + 0.15 + lift));
  }
  s += poly([...top, ...bottom.reverse()], trim, { width: 2 });
  s += B(0.05, 0.05, 0, 0.3, 0.3, h, colour);
  s += B(0, 0, h, 0.4, 0.4, 0.15, shade(colour, 0.9));
  return c.body = s, c;
}

// ---------------------------------------------------------------- people

/**
 * The cast's looks. Each figure is drawn three quarters from the front, facing down and to the left (a flipped
 * picture faces right), or from behind; `pose` is "idle", "walk1" or "walk2".
 */
export const looks = {
  // the season's cast, as their portraits show them
  brannock: { skin: "#e8b890", hair: "#3b2a22", hairStyle: "short", top: "#a0785a", topStyle: "coat", bottom: "#4a3f3a", shoes: "#2f2326", hat: "fedora", hatColour: "#2b2326", extras: ["moustache:#3b2a22"] },
  quillane: { skin: "#f6d3b8", hair: "#c8401e", hairStyle: "curly", ponytail: true, top: "#7cc57a", topStyle: "shirt", apron: "#fbf3e4", bottom: "#4a5a78", shoes: "#7c4f34" },
  greave: { skin: "#f3cfb0", hair: "#1f1a1a", hairStyle: "quiff", top: "#8e8e93", topStyle: "coat", bottom: "#3b3a40", shoes: "#1f1a1a", extras: ["moustache:#1f1a1a", "goatee:#1f1a1a"] },
  odette: { skin: "#d9a27c", hair: "#d8d4d0", hairStyle: "bun", top: "#e58fc8", topStyle: "cardigan", bottom: "#7b5e8c", skirt: true, shoes: "#5d4a44", extras: ["glasses"] },
  rosalind: { skin: "#e0a880", hair: "#1f1a1a", hairStyle: "long", top: "#f2d14b", topStyle: "shirt", bottom: "#3d5a80", shoes: "#2f2a36", extras: ["glasses"] },
  vivienne: { skin: "#f6d3b8", hair: "#1f1a1a", hairStyle: "bob", top: "#5b86d6", topStyle: "dress", bottom: "#5b86d6", skirt: true, shoes: "#b5485d" },
  pip: { skin: "#e8b890", hair: "#1f1a1a", hairStyle: "short", top: "#f5c55a", topStyle: "stripes", bottom: "#3d5a80", shorts: true, shoes: "#f4f1ec", hat: "beanie", hatColour: "#f2c14e", small: true },
  hazel: { skin: "#9c5a34", hair: "#1f1a1a", hairStyle: "bun", top: "#ec8a7a", topStyle: "shirt", apron: "#81b29a", bottom: "#5b5560", shoes: "#5d4a44", extras: ["headband:#e8738a"] },
  felix: { skin: "#6b4530", hair: "#1f1a1a", hairStyle: "curly", top: "#6f8fd8", topStyle: "shirt", bottom: "#4a4a58", shoes: "#2f2a2a" },
  barnaby: { skin: "#c98a5e", hair: "#1f1a1a", hairStyle: "bald", top: "#f4f1ec", topStyle: "shirt", apron: "#f1ece4", bottom: "#5b5560", shoes: "#3d2c25", extras: ["moustache:#1f1a1a"] },
  ambrose: { skin: "#f3d5bd", hair: "#e4e0dc", hairStyle: "bald", top: "#c9913a", topStyle: "coat", bottom: "#4a4a58", shoes: "#2f2a2a", extras: ["glasses", "beard:#e4e0dc", "moustache:#e4e0dc"] },
  // townsfolk for the passers-by
  walker1: { skin: "#f1c7a5", hair: "#3b2a22", hairStyle: "short", top: "#81b29a", topStyle: "shirt", bottom: "#4a5a78", shoes: "#3d2c25", hat: "flatcap", hatColour: "#7c6a58" },
  walker2: { skin: "#c68863", hair: "#1f1a1a", hairStyle: "ponytail", top: "#f2cc8f", topStyle: "dress", bottom: "#e07a5f", skirt: true, shoes: "#7c4f34", extras: ["bag:#9c6644"] },
  walker3: { skin: "#f6d3b8", hair: "#e8c07a", hairStyle: "long", top: "#9ec5e8", topStyle: "cardigan", bottom: "#5b5560", shoes: "#2f2a36", extras: ["basket"] },
  walker4: { skin: "#8d5a3b", hair: "#1f1a1a", hairStyle: "curly", top: "#e9c46a", topStyle: "coat", bottom: "#3d5a80", shoes: "#1f1a1a", hat: "flatcap", hatColour: "#3d5a80" },
};

function person([who = "mia", view = "front", pose = "idle"]) {
  const L = looks[who];
  if (!L) throw new Error(`no look for ${who}`);
  const width = 112, height = 220;
  const k = L.small ? 0.86 : 1; // children are smaller
  const cx = width / 2, feet = height - MARGIN;
  const back = view === "back";
  const step = pose === "idle" ? 0 : pose === "walk1" ? 1 : -1;
  const bob = pose === "idle" ? 0 : -3;
  const S = (v) => v * k;
  const hip = feet - S(52) + bob, shoulder = feet - S(118) + bob, headY = feet - S(150) + bob;
  const o = `stroke="${INK}" stroke-width="2.2" stroke-linejoin="round" stroke-linecap="round"`;
  let s = `<ellipse cx="${cx}" cy="${feet - 2}" rx="26" ry="8" fill="#2b1d16" fill-opacity="0.2"/>`;

  const leg = (dx, swing, colour) => {
    const len = S(50);
    const x = cx + dx, angle = swing * 14;
    let g = `<g transform="rotate(${angle} ${x} ${hip})">`;
    if (L.shorts) {
      g += `<rect x="${x - 7}" y="${hip}" width="14" height="${len}" rx="6" fill="${L.skin}" ${o}/>`;
      g += `<rect x="${x - 9}" y="${hip - 2}" width="18" height="${len * 0.4}" rx="5" fill="${colour}" ${o}/>`;
    } else {
      g += `<rect x="${x - 8}" y="${hip}" width="16" height="${len}" rx="7" fill="${colour}" ${o}/>`;
    }
    g += `<path d="M${x - 9},${hip + len - 4} q0,-6 9,-6 q12,0 12,8 v4 h-21 z" fill="${L.shoes}" ${o}/>`;
    return g + "</g>";
  };
  const arm = (dx, swing, colour) => {
    const x = cx + dx, angle = -swing * 18;
    return `<g transform="rotate(${angle} ${x} ${shoulder + 6})"><rect x="${x - 7}" y="${shoulder}" width="14" height="${S(48)}" rx="7" fill="${colour}" ${o}/>` +
      `<circle cx="${x}" cy="${shoulder + S(50)}" r="7" fill="${L.skin}" ${o}/></g>`;
  };
  const sleeve = L.topStyle === "stripes" ? L.top : L.topStyle === "coat" || L.topStyle === "cardigan" || L.topStyle === "uniform" ? L.top : L.top;

  s += hairBehind(L, cx, headY, o);
  // legs (a skirt or dress covers their tops)
  s += leg(-11, step, L.bottom) + leg(11, -step, L.bottom);
  // the far arm behind the body
  s += arm(back ? -28 : 28, -step, sleeve);
  // body
  const tw = S(46), top = shoulder - 4, bottom = hip + 8;
  let body = `<path d="M${cx - tw / 2},${bottom} L${cx - tw / 2 + 3},${top + 10} Q${cx},${top - 6} ${cx + tw / 2 - 3},${top + 10} L${cx + tw / 2},${bottom} Z" fill="${L.top}" ${o}/>`;
  if (L.skirt) {
    body += `<path d="M${cx - tw / 2 + 1},${hip - 8} L${cx - tw / 2 - 8},${hip + S(30)} Q${cx},${hip + S(38)} ${cx + tw / 2 + 8},${hip + S(30)} L${cx + tw / 2 - 1},${hip - 8} Z" fill="${L.topStyle === "dress" ? L.top : L.bottom}" ${o}/>`;
  }
  if (L.topStyle === "coat") {
    body += `<path d="M${cx - tw / 2 - 2},${bottom + S(26)} L${cx - tw / 2 + 2},${top + 10} Q${cx},${top - 6} ${cx + tw / 2 - 2},${top + 10} L${cx + tw / 2 + 2},${bottom + S(26)} Z" fill="${L.top}" ${o}/>`;
    if (!back) {
      body += `<path d="M${cx},${top + 4} L${cx - 3},${bottom + S(26)}" ${o} fill="none"/>`;
      body += `<path d="M${cx - 12},${top + 2} l10,16 l10,-16" fill="${shade(L.top, 0.85)}" ${o}/>`;
      body += `<circle cx="${cx - 8}" cy="${top + 34}" r="2.5" fill="${INK}"/><circle cx="${cx - 8}" cy="${top + 50}" r="2.5" fill="${INK}"/>`;
    }
    body += `<rect x="${cx - tw / 2 - 1}" y="${hip - 6}" width="${tw + 2}" height="7" fill="${shade(L.top, 0.75)}" ${o}/>`;
  }
  if (L.topStyle === "cardigan" && !back) {
    body += `<path d="M${cx - 4},${top + 4} L${cx - 6},${bottom}" ${o} fill="none"/>`;
    for (let i = 0; i < 3; i++) body += `<circle cx="${cx - 10}" cy="${top + 18 + i * 14}" r="2.2" fill="${shade(L.top, 1.4)}"/>`;
  }
  if (L.topStyle === "stripes") {
    for (let y = top + 14; y < bottom - 2; y += 10) body += `<rect x="${cx - tw / 2 + 2}" y="${y}" width="${tw - 4}" height="4" fill="#fbf3e4"/>`;
  }
  if (L.topStyle === "uniform" && !back) {
    body += `<path d="M${cx},${top + 2} L${cx},${bottom}" ${o} fill="none"/>`;
    for (let i = 0; i < 3; i++) body += `<circle cx="${cx + 5}" cy="${top + 16 + i * 14}" r="2.5" fill="#e8c547"/>`;
    body += `<path d="M${cx + 8},${top + 14} l8,0 l-1,8 l-6,0 z" fill="#e8c547" ${o}/>`;
    body += `<rect x="${cx - tw / 2}" y="${hip - 6}" width="${tw}" height="6" fill="#1f1a1a"/>`;
  }
  if (L.apron && !back) {
    if (L.apronStyle === "overalls") {
      body += `<path d="M${cx - 14},${top + 20} h28 v${bottom - top - 12} h-28 z" fill="${L.apron}" ${o}/>`;
      body += `<path d="M${cx - 14},${top + 22} L${cx - 18},${top + 2} M${cx + 14},${top + 22} L${cx + 18},${top + 2}" stroke="${L.apron}" stroke-width="5"/>`;
      body += `<circle cx="${cx - 10}" cy="${top + 24}" r="2.5" fill="#e8c547"/><circle cx="${cx + 10}" cy="${top + 24}" r="2.5" fill="#e8c547"/>`;
    } else {
      body += `<path d="M${cx - 15},${top + 16} h30 l3,${bottom - top + 4} q-18,6 -36,0 z" fill="${L.apron}" ${o}/>`;
      body += `<path d="M${cx - 15},${top + 16} L${cx - 11},${top - 2} M${cx + 15},${top + 16} L${cx + 11},${top - 2}" stroke="${shade(L.apron, 0.8)}" stroke-width="3"/>`;
      body += `<rect x="${cx - 8}" y="${top + 38}" width="16" height="10" rx="2" fill="${shade(L.apron, 0.88)}" ${o}/>`;
    }
  }
  if (L.apron && back) {
    body += `<path d="M${cx - tw / 2 + 2},${hip - 14} h${tw - 4}" stroke="${L.apron}" stroke-width="5"/>`;
    body += `<path d="M${cx - 4},${hip - 14} l-8,10 M${cx + 4},${hip - 14} l8,10" stroke="${L.apron}" stroke-width="4" stroke-linecap="round"/>`;
  }
  s += body;
  for (const e of L.extras ?? []) {
    const [name, colour] = e.split(":");
    if (name === "scarf") {
      s += `<path d="M${cx - 16},${top + 4} q16,10 32,0 l0,8 q-16,10 -32,0 z" fill="${colour}" ${o}/>`;
      if (!back) s += `<path d="M${cx - 12},${top + 10} l-2,26 l9,0 l1,-24 z" fill="${colour}" ${o}/>`;
    }
    if (name === "bowtie" && !back) s += `<path d="M${cx},${top + 8} l-10,-6 v12 z M${cx},${top + 8} l10,-6 v12 z" fill="${colour}" ${o}/>`;
    if (name === "bag") s += `<path d="M${cx + 18},${top + 4} L${cx - 16},${hip}" stroke="${shade(colour, 0.8)}" stroke-width="3"/><rect x="${cx - 26}" y="${hip - 8}" width="22" height="18" rx="4" fill="${colour}" ${o}/>`;
  }
  // near arm, then head
  const near = back ? 28 : -28;
  s += arm(near, step, sleeve);
  for (const e of L.extras ?? []) {
    if (e === "basket") {
      const bx = cx + near, by = shoulder + S(46);
      s += `<path d="M${bx - 14},${by} q14,-22 28,0" fill="none" stroke="#9c6644" stroke-width="3"/><path d="M${bx - 16},${by} h32 l-4,16 h-24 z" fill="#d9a066" ${o}/><circle cx="${bx - 6}" cy="${by - 2}" r="5" fill="#e07a5f"/><circle cx="${bx + 5}" cy="${by - 3}" r="5" fill="#ffd75e"/>`;
    }
  }
  s += head(L, cx, headY, back, o);
  // drawn large for clean lines, shown at four fifths beside the furniture
  const f = 0.8;
  const w = Math.ceil(width * f), h = Math.ceil(height * f);
  return { width: w, height: h, body: `<g transform="translate(${(w - width * f) / 2},${h - height * f}) scale(${f})">${s}</g>` };
}

/** Hair that hangs behind the head and shoulders, drawn before the body. */
function hairBehind(L, cx, y, o) {
  const r = 27;
  switch (L.hairStyle) {
    case "long": return `<path d="M${cx - r - 3},${y} q-2,40 8,52 h${2 * r - 10} q10,-12 8,-52 z" fill="${L.hair}" ${o}/>`;
    case "bob": return `<path d="M${cx - r - 4},${y - 4} q-2,30 6,34 h${2 * r - 4} q8,-4 6,-34 z" fill="${L.hair}" ${o}/>`;
    case "ponytail": return `<path d="M${cx + r - 6},${y - 14} q22,6 16,36 q-6,10 -12,2 q6,-16 -8,-26 z" fill="${L.hair}" ${o}/>`;
    default: return "";
  }
}

function head(L, cx, y, back, o) {
  const r = 27;
  let s = "";
  // long hair behind the head is drawn with the body (hairBehind), so that it falls behind the shoulders
  // neck and head
  s += `<rect x="${cx - 6}" y="${y + r - 6}" width="12" height="10" fill="${shade(L.skin, 0.9)}"/>`;
  s += `<ellipse cx="${cx}" cy="${y}" rx="${r}" ry="${r - 1}" fill="${L.skin}" ${o}/>`;
  if (!back) {
    s += `<ellipse cx="${cx + r - 2}" cy="${y + 4}" rx="5" ry="7" fill="${L.skin}" ${o}/>`;
    // face, turned a little to the left
    s += `<ellipse cx="${cx - 10}" cy="${y + 4}" rx="3.2" ry="4.2" fill="#2f2330"/><ellipse cx="${cx + 8}" cy="${y + 4}" rx="3.2" ry="4.2" fill="#2f2330"/>`;
    s += `<circle cx="${cx - 9}" cy="${y + 2.5}" r="1.2" fill="#ffffff"/><circle cx="${cx + 9}" cy="${y + 2.5}" r="1.2" fill="#ffffff"/>`;
    s += `<ellipse cx="${cx - 17}" cy="${y + 13}" rx="5" ry="3" fill="#f28b82" fill-opacity="0.55"/><ellipse cx="${cx + 15}" cy="${y + 13}" rx="5" ry="3" fill="#f28b82" fill-opacity="0.55"/>`;
    s += `<path d="M${cx - 6},${y + 14} q5,5 10,0" fill="none" stroke="#6b3a2e" stroke-width="2.2" stroke-linecap="round"/>`;
    for (const e of L.extras ?? []) {
      if (e === "glasses") s += `<circle cx="${cx - 10}" cy="${y + 4}" r="7" fill="#ffffff" fill-opacity="0.25" stroke="#4a3b40" stroke-width="2"/><circle cx="${cx + 8}" cy="${y + 4}" r="7" fill="#ffffff" fill-opacity="0.25" stroke="#4a3b40" stroke-width="2"/><path d="M${cx - 3},${y + 4} h4" stroke="#4a3b40" stroke-width="2"/>`;
      const [name, colour] = e.split(":");
      if (name === "beard") s += `<path d="M${cx - r + 6},${y + 6} q2,22 ${r - 6},24 q${r - 8},-2 ${r - 6},-24 q-6,10 -${r - 6},10 q-${r - 12},0 -${r - 6},-10 z" fill="${colour}" stroke="${INK}" stroke-width="1.5"/>`;
      if (name === "moustache") s += `<path d="M${cx - 13},${y + 12} q6,-6 12,-1 q6,-5 12,1 q-5,6 -12,2 q-7,4 -12,-2 z" fill="${colour ?? L.hair}" stroke="${INK}" stroke-width="1.2"/>`;
      if (name === "goatee") s += `<path d="M${cx - 4},${y + 19} h8 l-4,8 z" fill="${colour}" stroke="${INK}" stroke-width="1"/>`;
    }
  }
  // hair on top
  const front = back
    ? {
      short: `<path d="M${cx - r},${y + 2} q0,-32 ${r},-32 q${r},0 ${r},32 q-4,10 -${r},12 q-${r - 4},-2 -${r},-12 z" fill="${L.hair}" ${o}/>`,
      bob: `<path d="M${cx - r - 2},${y + 14} q-2,-46 ${r + 2},-46 q${r + 4},0 ${r + 2},46 z" fill="${L.hair}" ${o}/>`,
      long: `<path d="M${cx - r - 2},${y + 30} q-4,-62 ${r + 2},-62 q${r + 6},0 ${r + 2},62 z" fill="${L.hair}" ${o}/>`,
      curly: Array.from({ length: 9 }, (_, i) => `<circle cx="${cx - r + 4 + (i % 5) * 12}" cy="${y - 16 + Math.floor(i / 5) * 18}" r="11" fill="${L.hair}" ${o}/>`).join(""),
      bun: `<path d="M${cx - r},${y + 6} q0,-36 ${r},-36 q${r},0 ${r},36 q-${r},8 -${2 * r},0 z" fill="${L.hair}" ${o}/><circle cx="${cx}" cy="${y - 30}" r="12" fill="${L.hair}" ${o}/>`,
      ponytail: `<path d="M${cx - r},${y + 6} q0,-36 ${r},-36 q${r},0 ${r},36 q-${r},8 -${2 * r},0 z" fill="${L.hair}" ${o}/>`,
      spiky: `<path d="M${cx - r},${y + 4} l4,-24 l8,6 l6,-16 l8,10 l8,-14 l6,14 l10,-8 l2,24 q-${r},12 -${2 * r},8 z" fill="${L.hair}" ${o}/>`,
      bald: `<path d="M${cx - r + 1},${y + 4} q-2,12 6,14 M${cx + r - 1},${y + 4} q2,12 -6,14" fill="none" stroke="${L.hair}" stroke-width="6"/>`,
      quiff: `<path d="M${cx - r},${y + 2} q0,-34 ${r},-34 q${r},0 ${r},34 q-4,10 -${r},12 q-${r - 4},-2 -${r},-12 z" fill="${L.hair}" ${o}/>`,
    }
    : {
      short: `<path d="M${cx - r},${y - 2} q2,-30 ${r + 4},-28 q${r - 2},2 ${r - 4},26 q-10,-10 -22,-10 q-10,6 -${r + 8},12 z" fill="${L.hair}" ${o}/>`,
      bob: `<path d="M${cx - r - 3},${y + 16} q-4,-48 ${r + 3},-46 q${r + 4},2 ${r + 2},46 l-6,0 q0,-22 -8,-28 q-16,8 -34,4 q-6,8 -6,24 z" fill="${L.hair}" ${o}/>`,
      long: `<path d="M${cx - r - 3},${y + 20} q-4,-52 ${r + 3},-50 q${r + 4},2 ${r + 2},50 l-6,0 q0,-24 -8,-30 q-16,8 -34,4 q-6,8 -6,26 z" fill="${L.hair}" ${o}/>`,
      curly: Array.from({ length: 7 }, (_, i) => `<circle cx="${cx - r + 2 + i * 9}" cy="${y - 20 + (i % 2) * 6}" r="10" fill="${L.hair}" ${o}/>`).join(""),
      bun: `<path d="M${cx - r},${y - 2} q2,-30 ${r + 2},-28 q${r - 2},0 ${r - 2},28 q-14,-12 -${r},-12 q-10,6 -${r - 2},12 z" fill="${L.hair}" ${o}/><circle cx="${cx + 6}" cy="${y - 32}" r="11" fill="${L.hair}" ${o}/>`,
      ponytail: `<path d="M${cx - r},${y - 2} q2,-30 ${r + 2},-28 q${r - 2},0 ${r - 2},28 q-14,-12 -${r},-12 q-10,6 -${r - 2},12 z" fill="${L.hair}" ${o}/>`,
      spiky: `<path d="M${cx - r},${y - 2} l2,-20 l8,6 l6,-16 l8,10 l8,-14 l6,14 l10,-8 l2,26 q-14,-12 -26,-10 q-12,4 -${r - 2},12 z" fill="${L.hair}" ${o}/>`,
      bald: `<path d="M${cx - r + 1},${y + 2} q-2,-10 4,-14 M${cx + r - 1},${y + 2} q2,-10 -4,-14" fill="none" stroke="${L.hair}" stroke-width="6" stroke-linecap="round"/>`,
      quiff: `<path d="M${cx - r},${y - 2} q-2,-22 10,-30 q14,-12 30,-6 q14,4 ${r - 22},22 q0,8 -2,16 q-10,-12 -22,-12 q-12,4 -${r - 8},10 z" fill="${L.hair}" ${o}/>`,
    };
  s += front[L.hairStyle] ?? "";
  if (L.ponytail) s += `<path d="M${cx + r - 6},${y - 10} q24,4 18,34 q-4,12 -12,4 q6,-16 -10,-26 z" fill="${L.hair}" ${o}/>`;
  for (const e of L.extras ?? []) {
    const [name, colour] = e.split(":");
    if (name === "headband") s += `<path d="M${cx - r + 2},${y - 14} q${r - 2},-16 ${2 * r - 4},0" fill="none" stroke="${colour}" stroke-width="7" stroke-linecap="round"/>` +
      (back ? "" : `<path d="M${cx + 10},${y - 26} l10,-10 l2,12 z M${cx + 10},${y - 26} l14,2 l-8,8 z" fill="${colour}" stroke="${INK}" stroke-width="1.5"/>`);
  }
  s += hat(L, cx, y, r, back, o);
  return s;
}

function hat(L, cx, y, r, back, o) {
  const c = L.hatColour;
  switch (L.hat) {
    case "fedora":
      return `<ellipse cx="${cx}" cy="${y - 16}" rx="${r + 12}" ry="8" fill="${c}" ${o}/>` +
        `<path d="M${cx - r + 4},${y - 16} q0,-26 ${r - 4},-26 q${r - 4},0 ${r - 4},26 z" fill="${c}" ${o}/>` +
        `<path d="M${cx - r + 4},${y - 20} h${2 * r - 8}" stroke="${shade(c, 0.6)}" stroke-width="5"/>`;
    case "toque":
      return `<rect x="${cx - r + 6}" y="${y - 28}" width="${2 * r - 12}" height="14" fill="${c}" ${o}/>` +
        `<path d="M${cx - r + 4},${y - 26} q-10,-20 6,-28 q8,-16 22,-6 q14,-12 22,6 q14,8 2,28 z" fill="${c}" ${o}/>`;
    case "cap":
      return `<path d="M${cx - r + 2},${y - 10} q0,-26 ${r - 2},-26 q${r - 2},0 ${r - 2},26 z" fill="${c}" ${o}/>` +
        (back ? "" : `<path d="M${cx - r + 2},${y - 10} q-14,2 -18,8 q12,2 ${r},-2 z" fill="${shade(c, 0.8)}" ${o}/>`);
    case "police":
      return `<rect x="${cx - r + 2}" y="${y - 30}" width="${2 * r - 4}" height="18" rx="3" fill="${c}" ${o}/>` +
        `<path d="M${cx - r - 2},${y - 30} q${r + 2},-18 ${2 * r + 4},0 z" fill="${c}" ${o}/>` +
        (back ? "" : `<path d="M${cx - r + 2},${y - 12} q${r - 2},10 ${2 * r - 4},0 z" fill="#1f1a1a"/><circle cx="${cx - 4}" cy="${y - 24}" r="4" fill="#e8c547"/>`);
    case "beanie":
      return `<path d="M${cx - r + 1},${y - 6} q0,-32 ${r - 1},-32 q${r - 1},0 ${r - 1},32 z" fill="${c}" ${o}/>` +
        `<rect x="${cx - r}" y="${y - 12}" width="${2 * r}" height="9" rx="4" fill="${shade(c, 0.85)}" ${o}/>`;
    case "beret":
      return `<ellipse cx="${cx + 4}" cy="${y - 22}" rx="${r + 2}" ry="11" fill="${c}" ${o}/><circle cx="${cx + 6}" cy="${y - 33}" r="3" fill="${c}" ${o}/>`;
    case "straw":
      return `<ellipse cx="${cx}" cy="${y - 14}" rx="${r + 16}" ry="9" fill="${c}" ${o}/>` +
        `<path d="M${cx - r + 6},${y - 14} q0,-22 ${r - 6},-22 q${r - 6},0 ${r - 6},22 z" fill="${c}" ${o}/>` +
        `<path d="M${cx - r + 6},${y - 18} h${2 * r - 12}" stroke="#e07a5f" stroke-width="4"/>`;
    case "flatcap":
      return `<path d="M${cx - r},${y - 12} q2,-22 ${r + 4},-20 q${r - 2},2 ${r - 4},20 z" fill="${c}" ${o}/>` +
        (back ? "" : `<path d="M${cx - r},${y - 12} q-8,4 -6,8 q14,0 ${r},-6 z" fill="${shade(c, 0.8)}" ${o}/>`);
    default:
      return "";
  }
}

export const drawings = {
  wood: woodFloor, checker: checkerFloor, cobble: cobbleFloor, slab: slabFloor, grass: grassFloor, gravel: gravelFloor,
  water: waterFloor, scuffed: scuffedFloor, edge: floorEdge, wall: wallTexture, gradient,
  counter, roundtable: roundTable, table: squareTable, chair, stool, shelf, bookcase, sofa, rug, stove, fridge, cabinet,
  pendant: pendantLamp, lamppost: lampPost, bench, planter, pot, crate, barrel, bucket, stall, canopy,
  displaycase: displayCase, espresso, till, coatstand: coatStand, window: wallWindow, door: wallDoor, board: wallBoard,
  fountain, jets, parasol, space, patio, pole, shopwindow: shopWindow, noticeboard: noticeBoard, arch, aboard: aBoard, awning, sign: hangingSign, tree, hedge, cart, bunting, steam, sleepy, mat,
  person,
};
