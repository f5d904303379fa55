// The browser page of the game: starts the .NET runtime, draws each frame's list on one canvas (through WebGL2,
// gl.js, where the browser has it, else with canvas 2D), feeds pointer and key events to the game, plays its sounds
// with Web Audio and keeps its data folder in local storage.
import { dotnet } from './_framework/dotnet.js';
import { backingSize, isUpright, onUprightChange } from './fit.js';
import { createGlRenderer } from './gl.js';

// The game's own font (resources/Fonts, decoded as an asset) first; the system's fonts draw what it lacks.
const DEFAULT_FONT = '"Quillrune", system-ui, "Segoe UI", Roboto, "Helvetica Neue", Arial, sans-serif';
const query = new URLSearchParams(location.search);
const scene = query.get('scene') || '';
// `?draw=2d` keeps to canvas 2D where WebGL2 would be used.
const wants2d = query.get('draw') === '2d';

let host = null; // the game's exports, once it started
let framesDrawn = 0;
let firstFrameMarked = false;
let assetsDoneMarked = false;

// ------------------------------------------------------------------ the canvas and its drawing surface

const textures = []; // texture id -> drawable (ImageBitmap or canvas)
const texts = new Map(); // text id -> { outline, outlineRgb, outlineAlpha, runs }

// The canvas in the page: the WebGL2 one while it draws, a canvas 2D one where WebGL2 is missing or its context is
// lost (a canvas that has a WebGL2 context never gives a 2D one). They take turns as the element #game; the
// listeners on it and its cursor go with it.
let canvas = document.getElementById('game');
let ctx = null; // the canvas 2D context while it draws
let renderer = wants2d ? null : createGlRenderer(canvas, textures, texts, glLost, glRestored);
const glCanvas = renderer ? canvas : null;
let surface2d = null;
if (!renderer) ctx = canvas.getContext('2d', { alpha: false });
const canvasListeners = [];
let sizeObserver = null;
let quality = 2; // the game's graphics quality level (0 to 2): filtering, and the backing store's density

function usesGl() {
  return ctx === null;
}

function onCanvas(type, listener, options) {
  canvasListeners.push([type, listener, options]);
  canvas.addEventListener(type, listener, options);
}

function swapCanvas(next) {
  if (next === canvas) return;
  const old = canvas;
  const focused = document.activeElement === old;
  for (const [type, listener, options] of canvasListeners) {
    old.removeEventListener(type, listener, options);
    next.addEventListener(type, listener, options);
  }
  for (const name of old.getAttributeNames()) if (name !== 'width' && name !== 'height') next.setAttribute(name, old.getAttribute(name));
  next.width = old.width;
  next.height = old.height;
  old.removeAttribute('id');
  old.replaceWith(next);
  if (sizeObserver) {
    sizeObserver.unobserve(old);
    observeSize(next);
  }
  canvas = next;
  if (focused) next.focus({ preventScroll: true });
}

function use2d() {
  if (!surface2d) surface2d = document.createElement('canvas');
  swapCanvas(surface2d);
  ctx = surface2d.getContext('2d', { alpha: false });
  dropPictures();
  forgetState();
  applyQuality();
}

function glLost() {
  console.warn('Drawing: the WebGL2 context was lost; the game draws with canvas 2D until it comes back.');
  use2d();
  if (host) host.DrawPath(false);
  redrawLoading();
}

function glRestored() {
  console.info('Drawing: the WebGL2 context came back; the game draws through it again.');
  swapCanvas(glCanvas);
  ctx = null;
  letKeptGo(pageKeeper);
  dropPictures();
  renderer.setQuality(quality);
  if (host) host.DrawPath(true);
  redrawLoading();
}

// ------------------------------------------------------------------ canvas size

let screenW = 1;
let screenH = 1;

// The canvas's backing store: a pixel per device pixel, but at most as many per CSS pixel as the graphics quality
// allows (fit.js).
function measureCanvas(entry) {
  const dpr = window.devicePixelRatio || 1;
  const box = entry && entry.devicePixelContentBoxSize && entry.devicePixelContentBoxSize[0];
  const r = canvas.getBoundingClientRect();
  return backingSize(r.width, r.height, box ? box.inlineSize : 0, box ? box.blockSize : 0, dpr, quality);
}

function density() {
  const dpr = window.devicePixelRatio || 1;
  const [w] = backingSize(100, 100, 0, 0, dpr, quality);
  return w / 100;
}

function reportSize(entry) {
  [screenW, screenH] = measureCanvas(entry);
  if (!host) {
    // Before the game runs the loading bar owns the canvas.
    canvas.width = screenW;
    canvas.height = screenH;
    drawLoading();
    return;
  }
  const k = density();
  host.Resize(screenW, screenH, !!document.fullscreenElement, Math.round(screen.width * k), Math.round(screen.height * k));
}

function observeSize(element) {
  try {
    sizeObserver.observe(element, { box: 'device-pixel-content-box' });
  } catch {
    sizeObserver.observe(element);
  }
}

if (typeof ResizeObserver === 'function') {
  sizeObserver = new ResizeObserver((entries) => reportSize(entries[entries.length - 1]));
  observeSize(canvas);
} else {
  window.addEventListener('resize', () => reportSize());
}
window.addEventListener('orientationchange', () => reportSize());
document.addEventListener('fullscreenchange', () => reportSize());
[screenW, screenH] = measureCanvas();
canvas.width = screenW;
canvas.height = screenH;

// ------------------------------------------------------------------ loading bar

let downloadFraction = 0;
let assetFraction = 0;

// Before the game runs: the whole canvas, the runtime's download, then the first scene's assets.
function drawLoading() {
  if (host && framesDrawn > 0) return;
  if (ctx) {
    ctx.setTransform(1, 0, 0, 1, 0, 0);
    ctx.globalAlpha = 1;
    ctx.globalCompositeOperation = 'source-over';
  }
  fillPixels(0, 0, canvas.width, canvas.height, 0x000000);
  drawBar(0.85 * downloadFraction + 0.15 * assetFraction);
}

// The loading bar again on a new surface (a switch of the drawing path before the first frame).
function redrawLoading() {
  if (!host || framesDrawn === 0) drawLoading();
}

// A rectangle of canvas pixels in 0xRRGGBB over what is drawn, on either surface.
function fillPixels(x, y, w, h, rgb) {
  if (!ctx) {
    renderer.fillRect(x, y, w, h, rgb);
    return;
  }
  setFill(css(rgb));
  ctx.fillRect(x, y, w, h);
}

function drawBar(fraction) {
  const w = canvas.width;
  const h = canvas.height;
  const barW = Math.round(Math.min(w * 0.6, h * 1.2));
  const barH = Math.max(6, Math.round(h * 0.02));
  const x = Math.round((w - barW) / 2);
  const y = Math.round(h * 0.6);
  fillPixels(x, y, barW, barH, 0x1f2740);
  fillPixels(x, y, Math.round(barW * Math.min(1, Math.max(0, fraction))), barH, 0x3a78e6);
}

// The host's loading bar: before the first frame the first scene's share of assets in; afterwards, after each frame
// while a scene waits for its assets, that scene's share, drawn over the picture (the next frame draws over it).
function loadingProgress(fraction) {
  if (!host) {
    assetFraction = Math.max(0, fraction);
    drawLoading();
    return;
  }
  if (fraction < 0) return;
  if (!ctx) {
    drawBar(fraction);
    return;
  }
  ctx.save();
  ctx.setTransform(1, 0, 0, 1, 0, 0);
  ctx.globalAlpha = 1;
  ctx.globalCompositeOperation = 'source-over';
  curFill = '';
  drawBar(fraction);
  ctx.restore();
  forgetState();
}

function drawFailure(text) {
  if (!ctx) use2d(); // the words need canvas 2D
  ctx.setTransform(1, 0, 0, 1, 0, 0);
  ctx.globalAlpha = 1;
  ctx.fillStyle = '#000';
  ctx.fillRect(0, 0, canvas.width, canvas.height);
  ctx.fillStyle = '#e66';
  ctx.font = `${Math.max(14, Math.round(canvas.height * 0.03))}px ${DEFAULT_FONT}`;
  ctx.textAlign = 'center';
  ctx.textBaseline = 'middle';
  ctx.fillText(text, canvas.width / 2, canvas.height / 2);
}

// ------------------------------------------------------------------ colours

const cssCache = new Map();

// 0xRRGGBB as a CSS colour, cached (the number of colours in use is small).
function css(rgb) {
  let text = cssCache.get(rgb);
  if (text === undefined) {
    if (cssCache.size > 4096) cssCache.clear();
    text = '#' + rgb.toString(16).padStart(6, '0');
    cssCache.set(rgb, text);
  }
  return text;
}

function greyOf(rgb) {
  const l = Math.round(0.299 * (rgb >>> 16) + 0.587 * ((rgb >>> 8) & 255) + 0.114 * (rgb & 255));
  return (l << 16) | (l << 8) | l;
}

// ------------------------------------------------------------------ assets, textures and texts

const assets = new Map(); // key -> { kind, image, width, height, buffer, name }
let loader = null; // the host's exports while it starts (answers for assets go there)
const variants = new Map(); // tinted or grey copies of parts of textures
const MAX_VARIANTS = 1024;
let variantCount = 0;
let decodeAudioContext = null;

const mimeTypes = { png: 'image/png', jpg: 'image/jpeg', jpeg: 'image/jpeg', webp: 'image/webp' };

async function fetchBytes(url) {
  const response = await fetch(url);
  if (!response.ok) throw new Error(`HTTP ${response.status} for ${url}`);
  return new Uint8Array(await response.arrayBuffer());
}

async function decodeAsset(key, kind, name, source) {
  try {
    const bytes = await source;
    if (kind === 0) {
      const ext = name.slice(name.lastIndexOf('.') + 1).toLowerCase();
      // Premultiplied, as canvas 2D keeps it and as the WebGL2 path blends it.
      const image = await createImageBitmap(new Blob([bytes], { type: mimeTypes[ext] || 'application/octet-stream' }), { premultiplyAlpha: 'premultiply' });
      assets.set(key, { kind, image, width: image.width, height: image.height });
      return `${key} ok ${image.width} ${image.height}`;
    }
    if (kind === 1) {
      decodeAudioContext ??= new OfflineAudioContext(2, 1, 48000);
      const buffer = await decodeAudioContext.decodeAudioData(bytes.buffer);
      assets.set(key, { kind, buffer, name, start: 0, seconds: buffer.duration });
      return `${key} ok ${buffer.duration} ${buffer.length} ${buffer.sampleRate}`;
    }
    if (kind === 2) {
      const family = name.slice(name.lastIndexOf('/') + 1).replace(/\.[^.]*$/, '');
      const face = new FontFace(family, bytes);
      await face.load();
      document.fonts.add(face);
      drawEpoch++; // texts drawn before it may look different with it
      assets.set(key, { kind });
      return `${key} ok`;
    }
    return `${key} fail unknown kind ${kind}`;
  } catch (e) {
    return `${key} fail ${String(e && e.message ? e.message : e).replace(/\s+/g, ' ')}`;
  }
}

// Decodes one asset and tells the host: "key ok info" or "key fail reason" as (key, ok, info).
async function loadAsset(key, kind, name, source) {
  const answer = await decodeAsset(key, kind, name, source);
  const parts = answer.split(' ');
  try {
    const remaining = loader.AssetLoaded(key, parts[1] === 'ok', parts.slice(2).join(' '));
    if (remaining === 0 && !assetsDoneMarked) {
      assetsDoneMarked = true;
      performance.mark(MARKS.assetsDone);
    }
  } catch (e) {
    console.error(`Assets: the game failed to take ${name}:`, e);
  }
}

// The sounds decoded so far (the first frame's mark carries it: what came before the first picture).
function soundsDecoded() {
  let count = 0;
  for (const asset of assets.values()) if (asset.buffer) count++;
  return count;
}

function familyOf(name) {
  return name === 'Default' || !name ? DEFAULT_FONT : `"${name.replace(/"/g, '')}", ${DEFAULT_FONT}`;
}

function textureFromPixels(width, height, rgba) {
  const surface = document.createElement('canvas');
  surface.width = width;
  surface.height = height;
  surface.getContext('2d').putImageData(new ImageData(new Uint8ClampedArray(rgba.buffer, rgba.byteOffset, width * height * 4), width, height), 0, 0);
  return surface;
}

// A copy of a part of a texture multiplied by a colour and/or turned grey; made once, kept while there is room.
// Found through two levels of maps keyed by numbers (texture and colour, then the rectangle): no string per draw.
function variantOf(textureId, image, sx, sy, sw, sh, rgb, grey) {
  const x0 = Math.max(0, Math.floor(sx));
  const y0 = Math.max(0, Math.floor(sy));
  const x1 = Math.min(image.width, Math.ceil(sx + sw));
  const y1 = Math.min(image.height, Math.ceil(sy + sh));
  const outer = textureId * 33554432 + rgb * 2 + grey;
  let inner = variants.get(outer);
  if (!inner) {
    inner = new Map();
    variants.set(outer, inner);
  }
  const key = x0 + 8192 * (y0 + 8192 * (x1 + 8192 * y1));
  let v = inner.get(key);
  if (v) return v;
  const w = Math.max(1, x1 - x0);
  const h = Math.max(1, y1 - y0);
  const surface = document.createElement('canvas');
  surface.width = w;
  surface.height = h;
  const g = surface.getContext('2d', { willReadFrequently: true });
  g.drawImage(image, x0, y0, w, h, 0, 0, w, h);
  const data = g.getImageData(0, 0, w, h);
  const p = data.data;
  const tr = (rgb >>> 16) / 255;
  const tg = ((rgb >>> 8) & 255) / 255;
  const tb = (rgb & 255) / 255;
  for (let i = 0; i < p.length; i += 4) {
    let r = p[i];
    let gr = p[i + 1];
    let b = p[i + 2];
    if (grey) r = gr = b = 0.299 * r + 0.587 * gr + 0.114 * b;
    p[i] = r * tr;
    p[i + 1] = gr * tg;
    p[i + 2] = b * tb;
  }
  g.putImageData(data, 0, 0);
  if (variantCount >= MAX_VARIANTS) {
    // Full: start again (the ones still in use are made again on their next draw).
    variants.clear();
    variantCount = 0;
    variants.set(outer, inner);
    inner.clear();
  }
  v = { surface, x0, y0 };
  inner.set(key, v);
  variantCount++;
  return v;
}

// ------------------------------------------------------------------ drawing

let frame = new Float64Array(4096);
let curAlpha = -1;
let curAdditive = -1;
let curFill = '';
let curFont = '';
let curSampling = '';

const COMMAND = 13;
const CLIP = 4;
const WEDGE = 5;

function forgetState() {
  curAlpha = -1;
  curAdditive = -1;
  curFill = '';
  curFont = '';
  curSampling = '';
}

function setAlpha(a) {
  if (a !== curAlpha) {
    ctx.globalAlpha = a;
    curAlpha = a;
  }
}

function setAdditive(on) {
  if (on !== curAdditive) {
    ctx.globalCompositeOperation = on ? 'lighter' : 'source-over';
    curAdditive = on;
  }
}

function setFill(style) {
  if (style !== curFill) {
    ctx.fillStyle = style;
    curFill = style;
  }
}

function applyQuality() {
  if (ctx) ctx.imageSmoothingEnabled = true;
  curSampling = '';
}

// Image filtering by the quality level and by how much a sprite is scaled (the squares of its scale along its two
// axes). From half to full size bilinear filtering looks as good as the dearer filters, mipmaps below half size and
// cubic above full size, and costs a fraction of them where the canvas is drawn in software; level 0 filters every
// sprite bilinearly.
const SAMPLING = ['low', 'medium', 'high'];

function setSampling(scaleX2, scaleY2) {
  const scale2 = Math.min(scaleX2, scaleY2);
  const wanted = quality <= 0 || (scale2 >= 0.24 && scale2 <= 1.02) ? 'low' : SAMPLING[Math.min(2, quality)];
  if (wanted !== curSampling) {
    ctx.imageSmoothingQuality = wanted;
    curSampling = wanted;
  }
}

// A frame of the game's commands with canvas 2D (the fallback path), after the texts set in it.
function draw(view, textView) {
  if (textView && textView.length > 0) setTexts(textView);
  if (!ctx) return; // a frame made for the other path, sent before the game heard of the switch
  frameDrawn(draw2d(view, pageKeeper));
}

// A frame through WebGL2: the game's quads and batches.
function drawQuads(quadView, batchView) {
  if (ctx || !renderer.draw(quadView, batchView)) return;
  frameDrawn(renderer.quadCount());
}

function frameDrawn(count) {
  if (count > 0 && !firstFrameMarked) {
    firstFrameMarked = true;
    performance.mark(MARKS.firstFrame, { detail: { soundsDecoded: soundsDecoded() } });
  }
  framesDrawn++;
}

// Draws a frame of commands on the current canvas 2D context; returns the command count. With a keeper (the page's
// own canvas, not a test's twin) the commands that stay from frame to frame come from the picture kept of them.
function draw2d(view, keeper) {
  const length = view.length;
  textFrame++;
  let b;
  if (keeper) {
    if (keeper.next.length < length) keeper.next = new Float64Array(Math.max(length, keeper.next.length * 2));
    b = keeper.next;
  } else {
    if (frame.length < length) frame = new Float64Array(Math.max(length, frame.length * 2));
    b = frame;
  }
  view.copyTo(b);
  const count = b[0];
  const w = b[1];
  const h = b[2];
  const target = ctx.canvas;
  if (target.width !== w || target.height !== h) {
    target.width = w;
    target.height = h;
  }
  const live = keeper ? drawKept(keeper, b, length) : -1;
  if (live < 0) {
    beginFrame(b);
    clipToView(b);
    drawCommands(b, 10, count);
  } else {
    // The kept picture, then the commands it lacks in their order.
    clipToView(b);
    const at = keeper.live;
    for (let k = 0; k < live; k++) drawCommands(b, at[k], 1);
  }
  ctx.restore();
  forgetState();
  return count;
}

// The frame's start on the current context: the cleared picture (black around the view, the background colour in it).
function beginFrame(b) {
  beginState();
  const w = b[1];
  const h = b[2];
  const vx = b[3];
  const vy = b[4];
  const vw = b[5];
  const vh = b[6];
  if (vx > 0 || vy > 0 || vx + vw < w || vy + vh < h) {
    setFill('#000');
    ctx.fillRect(0, 0, w, h);
  }
  setFill(css(b[7] >>> 8));
  ctx.fillRect(vx, vy, vw, vh);
}

function beginState() {
  forgetState();
  applyQuality();
  ctx.setTransform(1, 0, 0, 1, 0, 0);
  setAlpha(1);
  setAdditive(0);
}

// Everything the commands draw stays in the view (restored at the frame's end).
function clipToView(b) {
  ctx.save();
  ctx.beginPath();
  ctx.rect(b[3], b[4], b[5], b[6]);
  ctx.clip();
  ctx.textAlign = 'left';
  ctx.textBaseline = 'middle';
  ctx.lineJoin = 'round';
}

// The words a command takes: the command, and its clip and wedge when it has them.
function commandWords(flags) {
  return COMMAND + (flags & 16 ? CLIP : 0) + (flags & 32 ? WEDGE : 0);
}

// Draws `count` commands from word i on; returns the word after them.
function drawCommands(b, i, count) {
  for (let c = 0; c < count; c++) {
    const flags = b[i];
    const kind = flags & 3;
    const hasClip = flags & 16;
    const hasWedge = flags & 32;
    const color = b[i + 12];
    const alpha = (color & 255) / 255;
    let j = i + COMMAND;
    if (hasClip || hasWedge) {
      ctx.save();
      if (hasClip) {
        ctx.setTransform(1, 0, 0, 1, 0, 0);
        ctx.beginPath();
        ctx.rect(b[j], b[j + 1], b[j + 2], b[j + 3]);
        ctx.clip();
        j += CLIP;
      }
      if (hasWedge) {
        ctx.setTransform(b[i + 6], b[i + 7], b[i + 8], b[i + 9], b[i + 10], b[i + 11]);
        ctx.beginPath();
        ctx.moveTo(b[j], b[j + 1]);
        ctx.arc(b[j], b[j + 1], 1.5, b[j + 2], b[j + 3], b[j + 4] !== 0);
        ctx.closePath();
        ctx.clip();
        j += WEDGE;
      }
    }
    setAdditive(flags & 4 ? 1 : 0);
    ctx.setTransform(b[i + 6], b[i + 7], b[i + 8], b[i + 9], b[i + 10], b[i + 11]);
    if (kind === 0) {
      const image = textures[b[i + 1]];
      if (image) {
        const rgb = color >>> 8;
        const grey = flags & 8 ? 1 : 0;
        setAlpha(alpha);
        const sw = b[i + 4];
        const sh = b[i + 5];
        setSampling((b[i + 6] * b[i + 6] + b[i + 7] * b[i + 7]) / (sw * sw), (b[i + 8] * b[i + 8] + b[i + 9] * b[i + 9]) / (sh * sh));
        if (rgb === 0xffffff && !grey) {
          ctx.drawImage(image, b[i + 2], b[i + 3], b[i + 4], b[i + 5], 0, 0, 1, 1);
        } else {
          const v = variantOf(b[i + 1], image, b[i + 2], b[i + 3], b[i + 4], b[i + 5], rgb, grey);
          ctx.drawImage(v.surface, b[i + 2] - v.x0, b[i + 3] - v.y0, b[i + 4], b[i + 5], 0, 0, 1, 1);
        }
      }
    } else if (kind === 1) {
      let rgb = color >>> 8;
      if (flags & 8) rgb = greyOf(rgb);
      setAlpha(alpha);
      setFill(css(rgb));
      ctx.fillRect(0, 0, 1, 1);
    } else {
      const text = texts.get(b[i + 1]);
      if (text) drawTextCommand(text, b, i, alpha, (flags & 8) !== 0, (flags & 4) !== 0);
    }
    if (hasClip || hasWedge) {
      ctx.restore();
      forgetState();
    }
    i = j;
  }
  return i;
}

// ------------------------------------------------------------------ the kept picture of a frame

// Most commands of a board's frame are the ones of the frame before (the background, the frame, the squares, the
// runes at rest): a picture of them is kept on a canvas of the target's size and drawn with one call, and only the
// other commands (the live ones: particles, moving runes) are drawn over it, in their order. That is the frame drawn
// whole, pixel for pixel, because no kept command that comes after a live one in the frame touches a pixel the live
// one may touch (the pixels its transformed unit square reaches into; for a text, its letters' measured box with the
// outline and a margin). The picture is used while the frame's header (size, view, background) is the one it was
// drawn for, its commands come in the frame word for word and in order, on the same context at the same quality,
// and no texture, font or text it used changed since. Else the picture is drawn again of the commands that have
// stayed the same for KEEP_AGE frames (but for texts set again lately, and those that touch a live command before
// them), when there are at least KEEP_LEAST of them. Each frame is compared with the frame before, command by command
// in order, stepping over a few added or taken away, to count how long each has stayed.
const KEEP_LEAST = 48;
// A command is kept once it has been the same for so many frames (a rune at rest between two falls is not).
const KEEP_AGE = 8;
// A text set again within so many frames (a score counting up) is live: it would soon spoil the picture.
const KEEP_TEXT_FRAMES = 30;
// Pixels added around a text's measured letters and outline (smoothed edges).
const KEEP_TEXT_MARGIN = 3;
// How far the comparison with the frame before looks ahead for commands added or taken away.
const KEEP_LOOK = 4;
// A picture that holds is mended where its commands change: the commands that left it (gone from the frame, changed,
// a text set again, or now under a live command before them) and the live ones that joined it (the same for
// KEEP_JOIN_AGE frames) damage their boxes, and those rectangles of the picture are painted again from the
// background up with every command of the picture that touches them, in order (see paintDamage). The boxes
// that must be mended may cover up to KEEP_MEND_AREA of the canvas (more, and the picture is drawn again), those that
// join up to KEEP_JOIN_AREA a frame (a bigger one joins alone); past KEEP_MEND_RECTS rectangles, each more grows the
// one that grows least.
const KEEP_JOIN_AGE = 24;
const KEEP_MEND_AREA = 0.25;
const KEEP_JOIN_AREA = 0.05;
const KEEP_MEND_RECTS = 32;
// A mend is dear: the commands painted aside are drawn at once when the aside is copied, at many times the cost of
// drawing them live, so a command joins only where it will stay: while kept commands keep leaving the picture (a
// cascade, squares tossed), none joins; once none has left for KEEP_CALM_FRAMES frames, at most KEEP_JOIN_MOST join a
// frame and the others in the frames after.
const KEEP_CALM_FRAMES = 12;
const KEEP_JOIN_MOST = 4;
// The picture's commands up to the last that covers KEEP_BASE_AREA of the canvas or more (a scene's background, a
// board's panel), of those that have stayed for KEEP_BASE_AGE frames, are kept drawn on a canvas of their own too:
// the base the damaged rectangles are painted on.
const KEEP_BASE_AREA = 0.125;
const KEEP_BASE_AGE = 30;
// The picture's commands before the first of a kind (its texture and size) that made KEEP_DEEP_SHARE or more of the
// commands that left it since it was drawn (on a board: the squares and the frame, under the runes that fall, which
// share their texture and size; a square leaves now and then) are kept on a canvas of their own as well once the
// picture has been mended where commands left it KEEP_DEEP_MENDS times, if they are KEEP_DEEP_LEAST more than the
// base's: the deep base, mended itself where its own commands leave or join it, from which the picture's damaged
// rectangles are painted, so that a rectangle draws again only the commands after it (the runes, the side panel) and
// not the squares under them. It is drawn a share a frame (as the picture is), in the frames that hold the picture
// without mending it, and used once it is whole; a mend that changes its commands or their places meanwhile drops
// the half drawn canvas, and it starts again. Dropped KEEP_DEEP_DROPS times running, it is drawn whole at once.
const KEEP_DEEP_MENDS = 4;
const KEEP_DEEP_SHARE = 1 / 8;
const KEEP_DEEP_LEAST = 16;
const KEEP_DEEP_DROPS = 3;
// A picture drawn again within KEEP_THRASH_USES frames, KEEP_THRASH_TIMES times running, rests for
// KEEP_REST_FRAMES frames; one unused for KEEP_IDLE_FRAMES lets its canvas go.
const KEEP_THRASH_USES = 3;
const KEEP_THRASH_TIMES = 3;
const KEEP_REST_FRAMES = 30;
const KEEP_IDLE_FRAMES = 120;
// The share of the canvas's area the commands drawn into a picture in one frame may cover.
const KEEP_PART_AREA = 0.25;
// How far into a pixel a square's edge must reach to touch it: a sliver narrower gets no coverage (it is also more
// than the rounding of the drawing's single-precision arithmetic at the canvas's sizes).
const KEEP_SLIVER = 1 / 4096;

let keepPicture = true; // the test hooks turn it off to draw the same frames without it
let drawEpoch = 0; // counts the textures bound or replaced and the fonts added
let textStamp = 0; // counts the texts set
let keptFrames = 0; // counts the frames drawn with a keeper (the age of a text set)
const textBoxContext = document.createElement('canvas').getContext('2d');

function makeKeeper() {
  return {
    next: new Float64Array(4096), // the frame being drawn
    last: new Float64Array(4096), // the frame before
    lastLength: 0,
    surface: null, // the kept picture's canvas
    g: null, // its context
    ctx: null, // the context it was drawn for
    commands: 0, // the commands in it (0: none kept, or not drawn whole yet)
    pending: 0, // the commands it is being drawn of, a share a frame
    drawn: 0, // of those, drawn so far
    header: new Float64Array(10), // the header of the frame it is drawn for
    run: new Float64Array(0), // the header's words 1 to 7, then the kept commands' words
    starts: new Int32Array(0), // where each kept command starts in run (one more: the end)
    boxes: new Float64Array(0), // each kept command's box: x0, y0, x1, y1
    stamps: new Float64Array(0), // each kept command's text stamp when it joined
    // The picture's commands once mended are written here, then swapped with run, starts, boxes and stamps.
    run2: new Float64Array(0),
    starts2: new Int32Array(0),
    boxes2: new Float64Array(0),
    stamps2: new Float64Array(0),
    held: new Uint8Array(0), // per kept command: still in the frame
    damage: new Float64Array(4 * (KEEP_MEND_RECTS + 1)), // the rectangles to mend: x0, y0, x1, y1
    damaged: 0,
    aside: null, // the canvas the damaged rectangles are painted on (paintDamage), and its context
    asideG: null,
    base: null, // the canvas of the picture's first baseCount commands, and its context
    baseG: null,
    baseCount: 0,
    baseValid: false,
    deep: null, // the canvas of the picture's first deepCount commands (0: none), and its context
    deepG: null,
    deepCount: 0,
    deepDamage: new Float64Array(4 * (KEEP_MEND_RECTS + 1)), // the rectangles of it to mend
    deepDamaged: 0,
    deepPending: 0, // the commands the deep base is being drawn of, a share a frame (0: none), and of those drawn so far
    deepDone: 0,
    deepDrops: 0, // its drawings dropped halfway since it was last drawn whole
    mendsHere: 0, // the mends of the picture where commands left it, since it was drawn
    leftKinds: new Map(), // the kinds (kindOf) of the commands that left it since it was drawn, and how many of each
    leftCount: 0,
    deepDrawn: 0, // for the tests: deep bases drawn (whole, and used), the commands drawn into them, their drawings dropped halfway
    deepCommands: 0,
    deepDropped: 0,
    quality: -1,
    epoch: -1,
    // Per command of the frame being drawn: the live ones' words and boxes, which ones to keep.
    live: new Int32Array(0),
    liveBoxes: new Float64Array(0),
    found: new Uint8Array(0),
    // Per command of the frame, and of the frame before: the kept command it is (its place in run), or -1.
    inPicture: new Int32Array(0),
    lastInPicture: new Int32Array(0),
    cur: new Int32Array(0), // where each command of the frame starts, and of the frame before
    lastStarts: new Int32Array(0),
    age: new Uint16Array(0), // for how many frames each command of the frame has been the same, and of the one before
    lastAge: new Uint16Array(0),
    box: new Float64Array(4),
    union: new Float64Array(4),
    uses: 0, // frames drawn from the picture
    calm: 0, // frames since a command left the picture
    thrash: 0,
    rest: 0,
    idle: 0,
    builds: 0, // for the tests: pictures drawn, frames drawn from one, frames that mended one, commands that joined one
    reuses: 0,
    mends: 0,
    joins: 0,
    drawnOn: 0, // of the commands that joined, those drawn straight on the picture
    joinAt: new Int32Array(KEEP_JOIN_MOST), // the frame's commands that join the picture in this frame, and how many
    joinCount: 0,
    mendedArea: 0, // the area of the rectangles mended, and of the commands drawn aside for them
    asideArea: 0,
    rects: 0, // the rectangles mended, and the commands drawn aside for them
    repainted: 0,
    lastLive: -1, // the live commands of the last frame (-1: drawn whole)
  };
}

const pageKeeper = makeKeeper();

// Room for n commands in the keeper's arrays per command.
function keeperRoom(keeper, n) {
  if (keeper.live.length >= n) return;
  const m = Math.max(n, keeper.live.length * 2, 256);
  const grown = (old, size) => {
    const a = new old.constructor(size);
    a.set(old);
    return a;
  };
  keeper.live = new Int32Array(m);
  keeper.liveBoxes = new Float64Array(4 * m);
  keeper.found = new Uint8Array(m);
  keeper.cur = new Int32Array(m + 1);
  keeper.age = new Uint16Array(m);
  keeper.inPicture = new Int32Array(m);
  keeper.lastStarts = grown(keeper.lastStarts, m + 1);
  keeper.lastAge = grown(keeper.lastAge, m);
  keeper.lastInPicture = grown(keeper.lastInPicture, m);
}

// The box (x0, y0, x1, y1) of the command at word i into out at o: the pixels its transformed unit square reaches
// into, from x0 and y0 up to but not including x1 and y1 (a text's: its letters' measured box); one not a number,
// the whole plane.
function boxOf(b, i, out, o) {
  const m11 = b[i + 6];
  const m12 = b[i + 7];
  const m21 = b[i + 8];
  const m22 = b[i + 9];
  let x = b[i + 10];
  let y = b[i + 11];
  let x0;
  let x1;
  let y0;
  let y1;
  if ((b[i] & 3) === 2) {
    // The letters' rectangle in the text's own space, through the command's transform.
    const text = texts.get(b[i + 1]);
    const r = text ? textBox(text) : null;
    if (!r) {
      out[o] = out[o + 1] = out[o + 2] = out[o + 3] = 0; // draws nothing
      return;
    }
    x += m11 * r[0] + m21 * r[1];
    y += m12 * r[0] + m22 * r[1];
    const w = r[2] - r[0];
    const h = r[3] - r[1];
    x0 = x + Math.min(0, m11 * w) + Math.min(0, m21 * h);
    x1 = x + Math.max(0, m11 * w) + Math.max(0, m21 * h);
    y0 = y + Math.min(0, m12 * w) + Math.min(0, m22 * h);
    y1 = y + Math.max(0, m12 * w) + Math.max(0, m22 * h);
  } else {
    x0 = x + Math.min(0, m11) + Math.min(0, m21);
    x1 = x + Math.max(0, m11) + Math.max(0, m21);
    y0 = y + Math.min(0, m12) + Math.min(0, m22);
    y1 = y + Math.max(0, m12) + Math.max(0, m22);
  }
  if (!(x0 <= x1 && y0 <= y1)) {
    x0 = y0 = -Infinity;
    x1 = y1 = Infinity;
  }
  out[o] = Math.floor(x0 + KEEP_SLIVER);
  out[o + 1] = Math.floor(y0 + KEEP_SLIVER);
  out[o + 2] = Math.ceil(x1 - KEEP_SLIVER);
  out[o + 3] = Math.ceil(y1 - KEEP_SLIVER);
}

// The rectangle (x0, y0, x1, y1) a text's runs may touch in its own space, measured once per content and font set.
function textBox(text) {
  if (text.box && text.boxEpoch === drawEpoch) return text.box;
  const g = textBoxContext;
  g.textAlign = 'left';
  g.textBaseline = 'middle';
  const pad = Math.max(0, text.outline) + KEEP_TEXT_MARGIN;
  let x0 = Infinity;
  let y0 = Infinity;
  let x1 = -Infinity;
  let y1 = -Infinity;
  for (const run of text.runs) {
    g.font = run.font;
    const m = g.measureText(run.str);
    x0 = Math.min(x0, run.x - m.actualBoundingBoxLeft - pad);
    x1 = Math.max(x1, run.x + m.actualBoundingBoxRight + pad);
    y0 = Math.min(y0, run.y - m.actualBoundingBoxAscent - pad);
    y1 = Math.max(y1, run.y + m.actualBoundingBoxDescent + pad);
  }
  text.box = x0 <= x1 ? [x0, y0, x1, y1] : null;
  text.boxEpoch = drawEpoch;
  return text.box;
}

// A box (x0, y0, x1, y1) meets one of the first n live boxes (whose union is keeper.union).
function touchesLive(keeper, x0, y0, x1, y1, n) {
  const u = keeper.union;
  if (n === 0 || !(x0 < u[2] && u[0] < x1 && y0 < u[3] && u[1] < y1)) return false;
  const l = keeper.liveBoxes;
  for (let k = 0, o = 0; k < n; k++, o += 4) if (x0 < l[o + 2] && l[o] < x1 && y0 < l[o + 3] && l[o + 1] < y1) return true;
  return false;
}

// The union of the live boxes: none, or with the live box n.
function clearUnion(keeper) {
  const u = keeper.union;
  u[0] = u[1] = Infinity;
  u[2] = u[3] = -Infinity;
}

function addToUnion(keeper, n) {
  const u = keeper.union;
  const l = keeper.liveBoxes;
  const o = 4 * n;
  if (l[o] < u[0]) u[0] = l[o];
  if (l[o + 1] < u[1]) u[1] = l[o + 1];
  if (l[o + 2] > u[2]) u[2] = l[o + 2];
  if (l[o + 3] > u[3]) u[3] = l[o + 3];
}

function sameWords(a, i, b, j, n) {
  for (let k = 0; k < n; k++) if (a[i + k] !== b[j + k]) return false;
  return true;
}

// The command at word i of b is the command j of a (which starts where aStarts says).
function sameAt(b, i, a, aStarts, j) {
  const size = commandWords(b[i]);
  return aStarts[j + 1] - aStarts[j] === size && sameWords(b, i, a, aStarts[j], size);
}

// Draws the frame's start from the kept picture (drawn again first where it must and may be): the count of live
// commands (their words in keeper.live), or -1 when the frame is drawn whole.
function drawKept(keeper, b, length) {
  keptFrames++;
  if (keepPicture) compareWithLast(keeper, b);
  let live = -1;
  const mends = keeper.mends;
  if (keepPicture && keeper.pending > 0) {
    if (keeper.ctx === ctx) drawPart(keeper);
    else keeper.pending = 0;
  } else if (keepPicture && (live = holdKept(keeper, b)) >= 0) {
    keeper.uses++;
    keeper.reuses++;
    if (keeper.deepPending > 0 && keeper.mends === mends) drawDeepPart(keeper);
  } else if (keepPicture) {
    keeper.inPicture.fill(-1, 0, b[0]);
    if (keeper.commands > 0) {
      // It no longer holds: given up, and drawn again where it fails again and again at once.
      if (keeper.uses >= KEEP_THRASH_USES) keeper.thrash = 0;
      else if (++keeper.thrash >= KEEP_THRASH_TIMES) {
        keeper.thrash = 0;
        keeper.rest = KEEP_REST_FRAMES;
      }
      keeper.commands = 0;
      keeper.deepCount = 0;
      keeper.deepPending = 0;
    }
    if (keeper.rest > 0) keeper.rest--;
    else if (planKept(keeper, b) >= KEEP_LEAST) live = keep(keeper, b);
    if (live < 0 && keeper.surface && ++keeper.idle >= KEEP_IDLE_FRAMES) letKeptGo(keeper);
  }
  keeper.next = keeper.last;
  keeper.last = b;
  keeper.lastLength = keepPicture ? length : 0;
  const starts = keeper.cur;
  keeper.cur = keeper.lastStarts;
  keeper.lastStarts = starts;
  const age = keeper.age;
  keeper.age = keeper.lastAge;
  keeper.lastAge = age;
  const inPicture = keeper.inPicture;
  keeper.inPicture = keeper.lastInPicture;
  keeper.lastInPicture = inPicture;
  if (live >= 0) {
    beginState();
    ctx.drawImage(keeper.surface, 0, 0);
  }
  keeper.lastLive = live;
  return live;
}

// The kept picture holds for the frame, mended where it must and may be: the count of live commands (their words in
// keeper.live), else -1.
function holdKept(keeper, b) {
  const n = keeper.commands;
  if (n === 0 || keeper.ctx !== ctx || keeper.quality !== quality || keeper.epoch !== drawEpoch) return -1;
  const run = keeper.run;
  for (let k = 1; k < 8; k++) if (run[k - 1] !== b[k]) return -1;
  const count = b[0];
  const w = b[1];
  const h = b[2];
  const starts = keeper.cur;
  const inPicture = keeper.inPicture;
  const boxes = keeper.boxes;
  const stamps = keeper.stamps;
  if (keeper.held.length < n) keeper.held = new Uint8Array(Math.max(n, keeper.held.length * 2));
  const held = keeper.held;
  held.fill(0, 0, n);
  for (let c = 0; c < count; c++) if (inPicture[c] >= 0) held[inPicture[c]] = 1;
  // The kept commands no longer in the frame (changed or taken away) leave the picture.
  keeper.damaged = 0;
  keeper.deepDamaged = 0;
  const deepCount = keeper.deepCount;
  const limit = KEEP_MEND_AREA * w * h;
  let mended = 0;
  let changed = false;
  for (let k = 0; k < n; k++) {
    if (held[k]) continue;
    changed = true;
    noteLeft(keeper, k);
    if ((mended += damage(keeper, boxes, 4 * k, w, h, k < deepCount)) > limit) return -1;
  }
  const age = keeper.age;
  const found = keeper.found;
  const at = keeper.live;
  const liveBoxes = keeper.liveBoxes;
  const box = keeper.box;
  const joinLimit = KEEP_JOIN_AREA * w * h;
  let joined = 0;
  let joinCount = 0;
  let joins = keeper.calm >= KEEP_CALM_FRAMES && !changed ? KEEP_JOIN_MOST : 0;
  let left = changed;
  let live = 0;
  clearUnion(keeper);
  for (let c = 0; c < count; c++) {
    const i = starts[c];
    const k = inPicture[c];
    if (k >= 0) {
      // A kept command stays unless it touches a live one drawn before it or its text was set again.
      let stays = !touchesLive(keeper, boxes[4 * k], boxes[4 * k + 1], boxes[4 * k + 2], boxes[4 * k + 3], live);
      if (stays && (b[i] & 3) === 2) {
        const text = texts.get(b[i + 1]);
        stays = !text || text.stamp <= stamps[k];
      }
      if (stays) {
        found[c] = 1;
        continue;
      }
      changed = true;
      left = true;
      joins = 0;
      noteLeft(keeper, k);
      if ((mended += damage(keeper, boxes, 4 * k, w, h, k < deepCount)) > limit) return -1;
    } else if (joins > 0 && age[c] >= KEEP_JOIN_AGE && joined < joinLimit) {
      // A command that stayed the same for a while joins, where it touches no live one before it: those of a frame up
      // to its share of the canvas, or one bigger than that (a panel that came late, with all that is drawn on it live
      // while it is not kept) alone in its frame, if a mend may cover it.
      boxOf(b, i, box, 0);
      const area = clampedArea(box, 0, w, h);
      let joinsNow = (area + joined <= joinLimit || (joined === 0 && area <= limit)) && !touchesLive(keeper, box[0], box[1], box[2], box[3], live);
      if (joinsNow && (b[i] & 3) === 2) {
        const text = texts.get(b[i + 1]);
        joinsNow = !text || keptFrames - text.setAt >= KEEP_TEXT_FRAMES;
      }
      if (joinsNow) {
        joined += area;
        keeper.joinAt[joinCount++] = c;
        joins--;
        keeper.joins++;
        found[c] = 2;
        changed = true;
        continue;
      }
    }
    found[c] = 0;
    at[live] = i;
    boxOf(b, i, liveBoxes, 4 * live);
    addToUnion(keeper, live);
    live++;
  }
  keeper.calm = left ? 0 : Math.min(keeper.calm + 1, KEEP_CALM_FRAMES);
  if (left) keeper.mendsHere++;
  // A command that joins under no kept command (the usual: one drawn over a live one is live itself) is drawn
  // straight on the picture (found 3), over what the picture holds already; one under a kept command is mended in,
  // and so is one that comes before the deep base's last command that stays (it joins the deep base).
  keeper.joinCount = joinCount;
  let deepLast = -1;
  if (joinCount > 0 && deepCount > 0) {
    for (let c = count - 1; c >= 0 && deepLast < 0; c--) if (found[c] === 1 && inPicture[c] < deepCount) deepLast = c;
  }
  for (let q = 0; q < joinCount; q++) {
    const c = keeper.joinAt[q];
    boxOf(b, starts[c], box, 0);
    const deep = c < deepLast;
    let under = deep;
    for (let d = c + 1; d < count && !under; d++) {
      if (found[d] !== 1) continue;
      const o = 4 * inPicture[d];
      under = box[0] < boxes[o + 2] && boxes[o] < box[2] && box[1] < boxes[o + 3] && boxes[o + 1] < box[3];
    }
    if (under) damage(keeper, box, 0, w, h, deep);
    else found[c] = 3;
  }
  if (changed) mendKept(keeper, b);
  return live;
}

// Notes that the picture's command k left it (for the deep base's end: see drawDeep).
function noteLeft(keeper, k) {
  const kind = kindOf(keeper.run, keeper.starts[k]);
  keeper.leftKinds.set(kind, (keeper.leftKinds.get(kind) || 0) + 1);
  keeper.leftCount++;
}

// The kind of the command at word i of b: its texture (-1 for a fill, -2 for a text) and its size in steps of 8 pixels.
function kindOf(b, i) {
  const kind = b[i] & 3;
  const w = Math.min(1023, Math.round(Math.hypot(b[i + 6], b[i + 7]) / 8));
  const h = Math.min(1023, Math.round(Math.hypot(b[i + 8], b[i + 9]) / 8));
  return (kind === 0 ? b[i + 1] : -kind) * 1048576 + w * 1024 + h;
}

// The area of the box at o of boxes within the canvas (w by h).
function clampedArea(boxes, o, w, h) {
  const x = Math.min(w, boxes[o + 2]) - Math.max(0, boxes[o]);
  const y = Math.min(h, boxes[o + 3]) - Math.max(0, boxes[o + 1]);
  return x > 0 && y > 0 ? x * y : 0;
}

// Notes the box at o of boxes (within the canvas, w by h) as a rectangle of the picture to mend, and of the deep base
// too when deep is true (a command of the deep base's); returns its area.
function damage(keeper, boxes, o, w, h, deep) {
  const area = clampedArea(boxes, o, w, h);
  if (area === 0) return 0;
  keeper.damaged = noteRect(keeper.damage, keeper.damaged, boxes, o, w, h);
  if (deep) keeper.deepDamaged = noteRect(keeper.deepDamage, keeper.deepDamaged, boxes, o, w, h);
  return area;
}

// Adds the box at o of boxes, cut to the canvas (w by h), to the n rectangles of d; returns how many there are now.
function noteRect(d, n, boxes, o, w, h) {
  const x0 = Math.max(0, boxes[o]);
  const y0 = Math.max(0, boxes[o + 1]);
  const x1 = Math.min(w, boxes[o + 2]);
  const y1 = Math.min(h, boxes[o + 3]);
  if (n < KEEP_MEND_RECTS) {
    const r = 4 * n++;
    d[r] = x0;
    d[r + 1] = y0;
    d[r + 2] = x1;
    d[r + 3] = y1;
  } else {
    // Too many: the rectangle that grows least holds it.
    let r = 0;
    let least = Infinity;
    for (let t = 0; t < 4 * KEEP_MEND_RECTS; t += 4) {
      const grown = (Math.max(d[t + 2], x1) - Math.min(d[t], x0)) * (Math.max(d[t + 3], y1) - Math.min(d[t + 1], y0)) - (d[t + 2] - d[t]) * (d[t + 3] - d[t + 1]);
      if (grown < least) {
        least = grown;
        r = t;
      }
    }
    d[r] = Math.min(d[r], x0);
    d[r + 1] = Math.min(d[r + 1], y0);
    d[r + 2] = Math.max(d[r + 2], x1);
    d[r + 3] = Math.max(d[r + 3], y1);
  }
  return n;
}

// The picture's commands become the frame's kept (found 1) and joining (found 2) ones, in the frame's order, and the
// damaged rectangles of the picture are painted again of them.
function mendKept(keeper, b) {
  keeper.commands = writeKept(keeper, b);
  keeper.mends++;
  drawJoins(keeper, b);
  paintDamage(keeper, b);
}

// Draws the commands that join straight on the picture (found 3), in the frame's order.
function drawJoins(keeper, b) {
  const found = keeper.found;
  const starts = keeper.cur;
  let any = false;
  for (let q = 0; q < keeper.joinCount; q++) if (found[keeper.joinAt[q]] === 3) any = true;
  if (!any) return;
  const own = ctx;
  ctx = keeper.g;
  try {
    beginState();
    clipToView(keeper.header);
    for (let q = 0; q < keeper.joinCount; q++) {
      const c = keeper.joinAt[q];
      if (found[c] !== 3) continue;
      drawCommands(b, starts[c], 1);
      keeper.drawnOn++;
    }
    ctx.restore();
  } finally {
    ctx = own;
    forgetState();
  }
}

// Writes the picture's commands anew (run, starts, boxes, stamps): the frame's commands found 1 (in the picture
// already, their boxes and stamps kept) and 2 or 3 (new in it), in the frame's order; notes which of the frame's
// commands each is (inPicture). Returns their count.
function writeKept(keeper, b) {
  const count = b[0];
  const found = keeper.found;
  const frameStarts = keeper.cur;
  const inPicture = keeper.inPicture;
  let kept = 0;
  let size = 7;
  for (let c = 0; c < count; c++) {
    if (found[c]) {
      kept++;
      size += commandWords(b[frameStarts[c]]);
    }
  }
  if (keeper.run2.length < size) keeper.run2 = new Float64Array(Math.max(size, keeper.run2.length * 2));
  if (keeper.starts2.length < kept + 1) {
    const m = Math.max(kept + 1, keeper.starts2.length * 2);
    keeper.starts2 = new Int32Array(m);
    keeper.boxes2 = new Float64Array(4 * m);
    keeper.stamps2 = new Float64Array(m);
  }
  const run = keeper.run2;
  const starts = keeper.starts2;
  const boxes = keeper.boxes2;
  const stamps = keeper.stamps2;
  const oldBoxes = keeper.boxes;
  const oldStamps = keeper.stamps;
  run.set(b.subarray(1, 8), 0);
  const baseCount = keeper.baseCount;
  let baseBroken = kept < baseCount;
  // The deep base holds the picture's commands up to the last of its own that stays (those that left it and those
  // that join among its commands are mended in it: see holdKept).
  const deepCount = keeper.deepCount;
  let deepNow = 0;
  // The deep base being drawn goes on while the picture's first commands are still the ones it is drawn of.
  const deepPending = keeper.deepPending;
  let deepBroken = kept < deepPending;
  let k = 0;
  let o = 7;
  for (let c = 0; c < count; c++) {
    if (!found[c]) {
      inPicture[c] = -1;
      continue;
    }
    // The base holds while the picture's first commands are the ones it was drawn of.
    if (k < baseCount && (found[c] !== 1 || inPicture[c] !== k)) baseBroken = true;
    if (k < deepPending && (found[c] !== 1 || inPicture[c] !== k)) deepBroken = true;
    if (found[c] === 1 && inPicture[c] < deepCount) deepNow = k + 1;
    const i = frameStarts[c];
    const n = commandWords(b[i]);
    starts[k] = o;
    for (let q = 0; q < n; q++) run[o + q] = b[i + q]; // no view made per command
    if (found[c] === 1) {
      const j = inPicture[c];
      for (let q = 0; q < 4; q++) boxes[4 * k + q] = oldBoxes[4 * j + q];
      stamps[k] = oldStamps[j];
    } else {
      boxOf(b, i, boxes, 4 * k);
      stamps[k] = textStamp;
    }
    inPicture[c] = k;
    o += n;
    k++;
  }
  starts[k] = o;
  if (baseBroken) keeper.baseValid = false;
  keeper.deepCount = !baseBroken && deepNow > baseCount ? deepNow : 0;
  if (keeper.deepCount === 0) keeper.deepDamaged = 0;
  if (deepPending > 0 && deepBroken) {
    keeper.deepPending = 0;
    keeper.deepDrops++;
    keeper.deepDropped++;
  }
  keeper.run2 = keeper.run;
  keeper.run = run;
  keeper.starts2 = keeper.starts;
  keeper.starts = starts;
  keeper.boxes2 = oldBoxes;
  keeper.boxes = boxes;
  keeper.stamps2 = oldStamps;
  keeper.stamps = stamps;
  return kept;
}

// Paints the damaged rectangles of the picture again: of the deep base first where commands of its own left it or
// joined it, then of the picture from the deep base (or the base) up.
function paintDamage(keeper, b) {
  const n = keeper.damaged;
  keeper.damaged = 0;
  const header = keeper.header;
  keeper.aside = sizedCanvas(keeper.aside, header[1], header[2]);
  keeper.asideG = keeper.aside.getContext('2d', { alpha: false });
  if (!keeper.baseValid) drawBase(keeper, b);
  if (keeper.deepCount === 0) {
    if (keeper.deepPending === 0) drawDeep(keeper);
  } else if (keeper.deepDamaged > 0) repaint(keeper, keeper.deepDamage, keeper.deepDamaged, keeper.baseValid ? keeper.base : null, keeper.baseCount, keeper.deepCount, keeper.deepG);
  keeper.deepDamaged = 0;
  if (n === 0) return;
  if (keeper.deepCount > 0) repaint(keeper, keeper.damage, n, keeper.deep, keeper.deepCount, keeper.commands, keeper.g);
  else repaint(keeper, keeper.damage, n, keeper.baseValid ? keeper.base : null, keeper.baseCount, keeper.commands, keeper.g);
}

// Paints the n rectangles of d again on the context into (the picture's or the deep base's): on the canvas aside,
// the canvas from copied to each (null: the background cut to it), then every command of the picture from from up to
// to that touches one of them, whole and in order; and copies them from there pixel for pixel. A command drawn
// through a clip may come out a shade apart at a few pixels from the same command drawn unclipped, and not only near
// the clip's edges (a clip on whole pixels, and one 2 pixels wider than the rectangle, were tried), so the commands
// are not clipped to the rectangles.
function repaint(keeper, d, n, source, from, to, into) {
  const header = keeper.header;
  const w = header[1];
  const h = header[2];
  const aside = keeper.aside;
  const run = keeper.run;
  const starts = keeper.starts;
  const boxes = keeper.boxes;
  let u0 = Infinity;
  let v0 = Infinity;
  let u1 = -Infinity;
  let v1 = -Infinity;
  for (let r = 0; r < 4 * n; r += 4) {
    u0 = Math.min(u0, d[r]);
    v0 = Math.min(v0, d[r + 1]);
    u1 = Math.max(u1, d[r + 2]);
    v1 = Math.max(v1, d[r + 3]);
  }
  const own = ctx;
  ctx = keeper.asideG;
  try {
    beginState();
    const vx = header[3];
    const vy = header[4];
    const vx1 = vx + header[5];
    const vy1 = vy + header[6];
    const dark = vx > 0 || vy > 0 || vx1 < w || vy1 < h;
    const background = css(header[7] >>> 8);
    if (source) {
      ctx.imageSmoothingEnabled = false;
      for (let r = 0; r < 4 * n; r += 4) {
        const rw = d[r + 2] - d[r];
        const rh = d[r + 3] - d[r + 1];
        ctx.drawImage(source, d[r], d[r + 1], rw, rh, d[r], d[r + 1], rw, rh);
      }
      applyQuality();
    } else {
      for (let r = 0; r < 4 * n; r += 4) {
        const x0 = d[r];
        const y0 = d[r + 1];
        const x1 = d[r + 2];
        const y1 = d[r + 3];
        if (dark) {
          setFill('#000');
          ctx.fillRect(x0, y0, x1 - x0, y1 - y0);
        }
        const bx0 = Math.max(vx, x0);
        const by0 = Math.max(vy, y0);
        const bx1 = Math.min(vx1, x1);
        const by1 = Math.min(vy1, y1);
        if (bx0 < bx1 && by0 < by1) {
          setFill(background);
          ctx.fillRect(bx0, by0, bx1 - bx0, by1 - by0);
        }
      }
    }
    clipToView(header);
    for (let k = from, o = 4 * from; k < to; k++, o += 4) {
      const x0 = boxes[o];
      const y0 = boxes[o + 1];
      const x1 = boxes[o + 2];
      const y1 = boxes[o + 3];
      if (!(x0 < u1 && u0 < x1 && y0 < v1 && v0 < y1)) continue;
      for (let r = 0; r < 4 * n; r += 4) {
        if (x0 < d[r + 2] && d[r] < x1 && y0 < d[r + 3] && d[r + 1] < y1) {
          drawCommands(run, starts[k], 1);
          keeper.repainted++;
          keeper.asideArea += clampedArea(boxes, o, w, h);
          break;
        }
      }
    }
    ctx.restore();
    ctx = into;
    beginState();
    ctx.imageSmoothingEnabled = false;
    for (let r = 0; r < 4 * n; r += 4) {
      const x0 = d[r];
      const y0 = d[r + 1];
      const rw = d[r + 2] - x0;
      const rh = d[r + 3] - y0;
      ctx.drawImage(aside, x0, y0, rw, rh, x0, y0, rw, rh);
      keeper.rects++;
      keeper.mendedArea += rw * rh;
    }
    applyQuality();
  } finally {
    ctx = own;
    forgetState();
  }
}

// Starts the deep base, once the picture has been mended KEEP_DEEP_MENDS times where commands left it: the picture's
// commands before the first of a kind that made KEEP_DEEP_SHARE of those that left it (the board's squares and its
// frame under the runes that fall), when they are KEEP_DEEP_LEAST more than the base's. It is drawn a share a frame
// in the frames after (drawDeepPart), or whole now when its drawing was dropped KEEP_DEEP_DROPS times running.
function drawDeep(keeper) {
  if (keeper.mendsHere < KEEP_DEEP_MENDS) return;
  const run = keeper.run;
  const starts = keeper.starts;
  const often = KEEP_DEEP_SHARE * keeper.leftCount;
  let m = keeper.commands;
  for (let k = keeper.baseCount; k < m; k++) {
    const left = keeper.leftKinds.get(kindOf(run, starts[k])) || 0;
    if (left > 0 && left >= often) {
      m = k;
      break;
    }
  }
  if (m < keeper.baseCount + KEEP_DEEP_LEAST) return;
  const header = keeper.header;
  keeper.deep = sizedCanvas(keeper.deep, header[1], header[2]);
  keeper.deepG = keeper.deep.getContext('2d', { alpha: false });
  if (keeper.deepDrops < KEEP_DEEP_DROPS) {
    startPart(keeper, keeper.deepG);
    keeper.deepPending = m;
    keeper.deepDone = 0;
    return;
  }
  drawFirst(keeper, keeper.deepG, m);
  keeper.deepCommands += m;
  useDeep(keeper, m);
}

// Draws the next share of the deep base's commands (see drawPart); with the last share it is used.
function drawDeepPart(keeper) {
  const k = drawShare(keeper, keeper.deep, keeper.deepG, keeper.deepDone, keeper.deepPending);
  keeper.deepCommands += k - keeper.deepDone;
  keeper.deepDone = k;
  if (k === keeper.deepPending) {
    keeper.deepPending = 0;
    useDeep(keeper, k);
  }
}

// The deep base, whole, holds the picture's first m commands: the picture's damaged rectangles are painted from it.
function useDeep(keeper, m) {
  keeper.deepCount = m;
  keeper.deepDamaged = 0;
  keeper.deepDrops = 0;
  keeper.deepDrawn++;
}

// Draws the frame's start and the picture's first n commands on the context g (a base's).
function drawFirst(keeper, g, n) {
  const own = ctx;
  ctx = g;
  try {
    beginFrame(keeper.header);
    clipToView(keeper.header);
    drawCommands(keeper.run, keeper.starts[0], n);
    ctx.restore();
  } finally {
    ctx = own;
    forgetState();
  }
}

// Draws the base: the background and the picture's commands up to the last that covers KEEP_BASE_AREA of the canvas
// or more, among its first commands that have stayed for KEEP_BASE_AGE frames (none: no base, the damaged rectangles
// are painted from the background up).
function drawBase(keeper, b) {
  const header = keeper.header;
  const w = header[1];
  const h = header[2];
  const boxes = keeper.boxes;
  const least = KEEP_BASE_AREA * w * h;
  const inPicture = keeper.inPicture;
  const age = keeper.age;
  let stable = keeper.commands;
  for (let c = 0; c < b[0]; c++) {
    if (inPicture[c] >= 0 && age[c] < KEEP_BASE_AGE) {
      stable = inPicture[c];
      break;
    }
  }
  let n = 0;
  for (let k = 0; k < stable; k++) if (clampedArea(boxes, 4 * k, w, h) >= least) n = k + 1;
  keeper.baseCount = n;
  keeper.baseValid = n > 0; // else looked for again at the next mend
  if (n === 0) return;
  keeper.base = sizedCanvas(keeper.base, w, h);
  keeper.baseG = keeper.base.getContext('2d', { alpha: false });
  drawFirst(keeper, keeper.baseG, n);
}

// Compares the frame with the frame before and chooses the commands to keep (found[c]): those in both, in order, that
// touch no live command before them. Returns how many.
// Counts for how many frames each command of the frame has been the same (keeper.age).
function compareWithLast(keeper, b) {
  const count = b[0];
  const a = keeper.last;
  const aCount = keeper.lastLength === 0 ? 0 : a[0];
  keeperRoom(keeper, Math.max(count, aCount));
  // Where each command of this frame starts.
  const starts = keeper.cur;
  for (let c = 0, i = 10; c <= count; c++) {
    starts[c] = i;
    if (c < count) i += commandWords(b[i]);
  }
  const age = keeper.age;
  age.fill(0, 0, count);
  const inPicture = keeper.inPicture;
  inPicture.fill(-1, 0, count);
  if (aCount === 0) return;
  for (let k = 1; k < 8; k++) if (a[k] !== b[k]) return;
  // Commands of this frame (c) and of the frame before (j) matched in order; a few added or taken away are stepped
  // over. A command the same as one of the picture's in the frame before is that one of the picture.
  const aStarts = keeper.lastStarts;
  const aAge = keeper.lastAge;
  const aInPicture = keeper.lastInPicture;
  let c = 0;
  let j = 0;
  while (c < count && j < aCount) {
    if (sameAt(b, starts[c], a, aStarts, j)) {
      inPicture[c] = aInPicture[j];
      age[c++] = Math.min(aAge[j++] + 1, 65535);
      continue;
    }
    let step = 0;
    for (let k = 1; k <= KEEP_LOOK && j + k < aCount; k++) {
      if (sameAt(b, starts[c], a, aStarts, j + k)) {
        step = k;
        break;
      }
    }
    if (step > 0) {
      j += step; // taken away
      continue;
    }
    for (let k = 1; k <= KEEP_LOOK && c + k < count; k++) {
      if (sameAt(b, starts[c + k], a, aStarts, j)) {
        step = k;
        break;
      }
    }
    if (step > 0) c += step; // added
    else {
      c++; // changed
      j++;
    }
  }
}

// Chooses the commands to keep (found[c] 2, new in the picture): those unchanged for KEEP_AGE frames that touch no
// live command before them. Returns how many.
function planKept(keeper, b) {
  const count = b[0];
  const found = keeper.found;
  const age = keeper.age;
  const starts = keeper.cur;
  for (let c = 0; c < count; c++) found[c] = age[c] >= KEEP_AGE ? 2 : 0;
  // A found command that touches a live one before it is live too.
  clearUnion(keeper);
  let live = 0;
  let kept = 0;
  const liveBoxes = keeper.liveBoxes;
  const box = keeper.box;
  for (let k = 0; k < count; k++) {
    const i = starts[k];
    if (found[k] && (b[i] & 3) === 2) {
      const text = texts.get(b[i + 1]);
      if (text && keptFrames - text.setAt < KEEP_TEXT_FRAMES) found[k] = 0;
    }
    boxOf(b, i, box, 0);
    if (found[k] && !touchesLive(keeper, box[0], box[1], box[2], box[3], live)) kept++;
    else {
      found[k] = 0;
      liveBoxes.set(box, 4 * live);
      addToUnion(keeper, live);
      live++;
    }
  }
  return kept;
}

// Keeps a copy of the commands planKept chose and starts the picture of them: the background now, the commands a
// share at a time in the frames after (drawPart), the frames drawn whole meanwhile. Returns -1 (this frame is one).
function keep(keeper, b) {
  const w = b[1];
  const h = b[2];
  keeper.surface = sizedCanvas(keeper.surface, w, h);
  keeper.g = keeper.surface.getContext('2d', { alpha: false });
  keeper.baseCount = 0;
  keeper.baseValid = false;
  keeper.deepCount = 0;
  keeper.deepDamaged = 0;
  keeper.deepPending = 0;
  keeper.deepDrops = 0;
  keeper.mendsHere = 0;
  keeper.leftKinds.clear();
  keeper.leftCount = 0;
  const kept = writeKept(keeper, b);
  keeper.header.set(b.subarray(0, 10));
  startPart(keeper, keeper.g);
  keeper.ctx = ctx;
  keeper.commands = 0;
  keeper.pending = kept;
  keeper.drawn = 0;
  keeper.quality = quality;
  keeper.epoch = drawEpoch;
  keeper.uses = 0;
  keeper.calm = 0;
  keeper.idle = 0;
  keeper.builds++;
  return -1;
}

// Draws the next share of the kept commands into the picture, commands covering up to KEEP_PART_AREA of the canvas,
// and has it drawn at once: the picture is rasterised a share a frame, not all in the frame it is first drawn in.
// With the last share the picture is ready.
function drawPart(keeper) {
  const k = drawShare(keeper, keeper.surface, keeper.g, keeper.drawn, keeper.pending);
  keeper.drawn = k;
  if (k === keeper.pending) {
    keeper.commands = keeper.pending;
    keeper.pending = 0;
  }
}

// Draws the frame's start on the context g of a canvas drawn a share a frame (the picture's, the deep base's).
function startPart(keeper, g) {
  const own = ctx;
  ctx = g;
  try {
    beginFrame(keeper.header);
  } finally {
    ctx = own;
    forgetState();
  }
}

// Draws the picture's commands from k on, before end, on the canvas and its context g, those covering up to
// KEEP_PART_AREA of it, and has them drawn at once; returns the command after them.
function drawShare(keeper, canvas, g, k, end) {
  const h = keeper.header;
  const area = KEEP_PART_AREA * h[1] * h[2];
  const run = keeper.run;
  const starts = keeper.starts;
  const boxes = keeper.boxes;
  const own = ctx;
  ctx = g;
  try {
    beginState();
    clipToView(h);
    let covered = 0;
    while (k < end && covered < area) {
      drawCommands(run, starts[k], 1);
      covered += clampedArea(boxes, 4 * k, h[1], h[2]);
      k++;
    }
    ctx.restore();
    flushCanvas(canvas);
  } finally {
    ctx = own;
    forgetState();
  }
  return k;
}

// Has what was drawn on a canvas drawn now: a pixel of it copied to a canvas of one pixel (cleared first, so that it
// holds on to no copy before). Not a read of its pixels (getImageData), which waits for the drawing and may have the
// browser keep the canvas off the graphics card: the mends' copies and the picture's draw cost more so.
let flushTarget = null;
function flushCanvas(canvas) {
  if (!flushTarget) {
    const c = document.createElement('canvas');
    c.width = 1;
    c.height = 1;
    flushTarget = c.getContext('2d');
  }
  flushTarget.clearRect(0, 0, 1, 1);
  flushTarget.drawImage(canvas, 0, 0, 1, 1, 0, 0, 1, 1);
}

// A canvas of the keeper's own (made when there is none) of the given size.
function sizedCanvas(canvas, w, h) {
  const c = canvas || document.createElement('canvas');
  if (c.width !== w || c.height !== h) {
    c.width = w;
    c.height = h;
  }
  return c;
}

// Lets a canvas of the keeper's own go (its pixels at once); gives null.
function freeCanvas(canvas) {
  if (canvas) {
    canvas.width = 0;
    canvas.height = 0;
  }
  return null;
}

function letKeptGo(keeper) {
  keeper.surface = freeCanvas(keeper.surface);
  keeper.g = null;
  keeper.aside = freeCanvas(keeper.aside);
  keeper.asideG = null;
  keeper.base = freeCanvas(keeper.base);
  keeper.baseG = null;
  keeper.baseCount = 0;
  keeper.baseValid = false;
  keeper.deep = freeCanvas(keeper.deep);
  keeper.deepG = null;
  keeper.deepCount = 0;
  keeper.deepPending = 0;
  keeper.ctx = null;
  keeper.commands = 0;
  keeper.pending = 0;
  keeper.idle = 0;
  keeper.lastLength = 0;
}

function drawText(text, alpha, grey) {
  const runs = text.runs;
  for (let r = 0; r < runs.length; r++) {
    const run = runs[r];
    if (run.font !== curFont) {
      ctx.font = run.font;
      curFont = run.font;
    }
    if (text.outline > 0 && text.outlineAlpha > 0) {
      setAlpha(text.outlineAlpha * alpha);
      ctx.lineWidth = text.outline * 2;
      ctx.strokeStyle = css(grey ? greyOf(text.outlineRgb) : text.outlineRgb);
      ctx.strokeText(run.str, run.x, run.y);
    }
    if (run.alpha <= 0) continue;
    setAlpha(run.alpha);
    setFill(grey ? run.greyCss : run.css);
    ctx.fillText(run.str, run.x, run.y);
  }
}

// ------------------------------------------------------------------ texts drawn from their pictures

// A text costs several times a sprite (a stroke and a fill of each of its runs), and most texts are drawn frame after
// frame the same (the side panel's labels under a live effect, a number at rest). A text drawn twice running with
// the same alpha, grey and transform (but for the whole pixels of its translation) is drawn once more on a canvas
// aside and kept as an image, its picture, and from then on copied from it at whole pixels: the picture is drawn with
// the text's own transform less those whole pixels, so the letters fall on the same fractions of a pixel as drawn
// straight. Only the blending differs (the outline and the letters blended on the picture first, then on the frame:
// a level or two of a channel at their edges). An additive text is drawn straight (its outline and letters add up
// on the frame). Pictures are kept for TEXT_PICTURES texts at most, TEXT_PICTURE_PIXELS in all, the least lately
// drawn given up first; a picture goes with its text (set again), with a texture or font added, and when a canvas is
// lost. A text set in every frame (a count-up) is drawn straight: it is never drawn the same twice.
const TEXT_PICTURES = 48;
const TEXT_PICTURE_PIXELS = 1 << 20;
// A text whose picture would be bigger than this is drawn straight.
const TEXT_PICTURE_MOST = 1 << 17;
// A text's key (what it was last drawn with) and its picture, as a text is made.
const TEXT_UNSEEN = { kEpoch: -1, kAlpha: 0, kGrey: false, kA: 0, kB: 0, kC: 0, kD: 0, kE: 0, kF: 0, pic: null };
// The picture of a text too big for one: it is drawn straight.
const NO_PICTURE = { surface: null, w: 0, h: 0 };

let textPictures = true; // the test hooks turn it off to draw the same frames with every text drawn straight
const pictured = []; // the texts with a picture
let picturedPixels = 0;
let textFrame = 0; // counts the frames drawn with canvas 2D (when a picture was drawn last)
const pictureCounts = { built: 0, drawn: 0, straight: 0, dropped: 0 };

function drawTextCommand(text, b, i, alpha, grey, additive) {
  if (!textPictures || additive) {
    pictureCounts.straight++;
    drawText(text, alpha, grey);
    return;
  }
  const e = b[i + 10];
  const f = b[i + 11];
  const ex = Math.floor(e);
  const fy = Math.floor(f);
  const fe = e - ex;
  const ff = f - fy;
  if (
    text.kEpoch !== drawEpoch ||
    text.kAlpha !== alpha ||
    text.kGrey !== grey ||
    text.kA !== b[i + 6] ||
    text.kB !== b[i + 7] ||
    text.kC !== b[i + 8] ||
    text.kD !== b[i + 9] ||
    text.kE !== fe ||
    text.kF !== ff
  ) {
    dropPicture(text);
    text.kEpoch = drawEpoch;
    text.kAlpha = alpha;
    text.kGrey = grey;
    text.kA = b[i + 6];
    text.kB = b[i + 7];
    text.kC = b[i + 8];
    text.kD = b[i + 9];
    text.kE = fe;
    text.kF = ff;
    pictureCounts.straight++;
    drawText(text, alpha, grey);
    return;
  }
  const p = text.pic || pictureOf(text, b, i, ex, fy);
  if (!p || !p.surface) {
    pictureCounts.straight++;
    drawText(text, alpha, grey);
    return;
  }
  p.used = textFrame;
  pictureCounts.drawn++;
  ctx.setTransform(1, 0, 0, 1, 0, 0);
  setAlpha(1);
  ctx.drawImage(p.surface, 0, 0, p.w, p.h, ex + p.x0, fy + p.y0, p.w, p.h);
}

// Draws the picture of the text of the command at word i, whose translation's whole pixels are ex and fy, as its key
// says (see drawTextCommand); gives it, NO_PICTURE for a text too big for one, or null while every picture kept was
// drawn in this frame or the one before.
const pictureBox = new Float64Array(4);
function pictureOf(text, b, i, ex, fy) {
  boxOf(b, i, pictureBox, 0);
  const x0 = pictureBox[0] - ex;
  const y0 = pictureBox[1] - fy;
  const w = pictureBox[2] - pictureBox[0];
  const h = pictureBox[3] - pictureBox[1];
  if (!(w > 0 && h > 0 && w * h <= TEXT_PICTURE_MOST)) {
    text.pic = NO_PICTURE;
    return NO_PICTURE;
  }
  while (pictured.length > 0 && (pictured.length >= TEXT_PICTURES || picturedPixels + w * h > TEXT_PICTURE_PIXELS)) {
    let oldest = 0;
    for (let k = 1; k < pictured.length; k++) if (pictured[k].pic.used < pictured[oldest].pic.used) oldest = k;
    // All drawn lately (more texts on the screen than pictures): this one is drawn straight, none given up for it.
    if (pictured[oldest].pic.used >= textFrame - 1) return null;
    dropPicture(pictured[oldest]);
  }
  const painter = pictureCanvas();
  painter.width = w; // clears it and its context's state, always
  painter.height = h;
  const g = painter.getContext('2d');
  g.textAlign = 'left';
  g.textBaseline = 'middle';
  g.lineJoin = 'round';
  g.setTransform(text.kA, text.kB, text.kC, text.kD, text.kE - x0, text.kF - y0);
  const own = ctx;
  ctx = g;
  forgetState();
  try {
    drawText(text, text.kAlpha, text.kGrey);
  } finally {
    ctx = own;
    forgetState();
  }
  // An image bitmap where the browser can hand one over (drawn as fast as a texture), else a copy on a canvas.
  let surface;
  if (painter.transferToImageBitmap) surface = painter.transferToImageBitmap();
  else {
    surface = document.createElement('canvas');
    surface.width = w;
    surface.height = h;
    surface.getContext('2d').drawImage(painter, 0, 0);
  }
  const p = { surface, x0, y0, w, h, used: textFrame };
  text.pic = p;
  pictured.push(text);
  picturedPixels += w * h;
  pictureCounts.built++;
  return p;
}

// The canvas the pictures are drawn on (an offscreen one where the browser has it).
let painterCanvas = null;
function pictureCanvas() {
  if (!painterCanvas) {
    painterCanvas = typeof OffscreenCanvas === 'function' ? new OffscreenCanvas(1, 1) : document.createElement('canvas');
    painterCanvas.addEventListener('contextlost', dropPictures);
  }
  return painterCanvas;
}

// Gives up a text's picture.
function dropPicture(text) {
  const p = text.pic;
  if (!p) return;
  text.pic = null;
  if (!p.surface) return;
  const k = pictured.indexOf(text);
  if (k >= 0) {
    pictured[k] = pictured[pictured.length - 1];
    pictured.pop();
  }
  picturedPixels -= p.w * p.h;
  pictureCounts.dropped++;
  if (p.surface.close) p.surface.close();
  else freeCanvas(p.surface);
}

// Gives up every picture (a canvas lost: the pictures' own or the page's).
function dropPictures() {
  while (pictured.length > 0) dropPicture(pictured[pictured.length - 1]);
}

function setText(id, content, font, view) {
  putText(id, content, font, view.slice());
}

let textListener = null; // the test hooks hear every text set

// The fonts the texts handed with a frame name by their numbers.
const fontNames = [];

function setFontName(number, font) {
  fontNames[number] = font;
}

// The texts set in a frame handed with it: per text its id, its font's number, its characters' count and the
// characters (UTF-16 code units), the count of its runs' numbers and those numbers (as setText takes them).
let textNumbers = new Float64Array(256);
const CHARS_AT_ONCE = 4096;
function setTexts(view) {
  const length = view.length;
  if (textNumbers.length < length) textNumbers = new Float64Array(Math.max(length, textNumbers.length * 2));
  const t = textNumbers;
  view.copyTo(t);
  let i = 0;
  while (i < length) {
    const id = t[i];
    const font = fontNames[t[i + 1]];
    const n = t[i + 2];
    i += 3;
    let content = '';
    for (let k = 0; k < n; k += CHARS_AT_ONCE) content += String.fromCharCode.apply(null, t.subarray(i + k, i + Math.min(n, k + CHARS_AT_ONCE)));
    i += n;
    const m = t[i];
    putText(id, content, font, t.subarray(i + 1, i + 1 + m));
    i += 1 + m;
  }
}

// A text's content, font and runs (outline width, outline colour, run count, then per run: start, length, x, y, size,
// colour), read now and not kept.
function putText(id, content, font, r) {
  if (textListener) textListener(id, content, font, r);
  const before = texts.get(id);
  if (before) dropPicture(before);
  const family = familyOf(font);
  const runs = [];
  const n = r[2];
  for (let k = 0, j = 3; k < n; k++, j += 6) {
    const color = r[j + 5];
    const rgb = color >>> 8;
    runs.push({
      str: content.substr(r[j], r[j + 1]),
      x: r[j + 2],
      y: r[j + 3],
      font: `${r[j + 4]}px ${family}`,
      css: css(rgb),
      greyCss: css(greyOf(rgb)),
      alpha: (color & 255) / 255,
    });
  }
  texts.set(id, { outline: r[0], outlineRgb: r[1] >>> 8, outlineAlpha: (r[1] & 255) / 255, runs, stamp: ++textStamp, setAt: keptFrames, box: null, boxEpoch: -1, ...TEXT_UNSEEN });
}

const measureContext = document.createElement('canvas').getContext('2d');

function measureFont(font, characters) {
  measureContext.font = `100px ${familyOf(font)}`;
  const advances = [];
  for (const ch of characters) advances.push(measureContext.measureText(ch).width / 100);
  return advances;
}

// ------------------------------------------------------------------ audio

let audioContext = null;
let globalPause = false;
let lockedSince = performance.now();
const voices = new Map(); // source id -> { key, offset, loop, volume, paused, node, gain, startedAt }
let audioList = new Float64Array(256); // the page's copy of a frame's audio commands
const spareGains = []; // gain nodes of stopped voices, still connected to the output

function unlockAudio() {
  if (!audioContext) {
    try {
      audioContext = new AudioContext();
    } catch (e) {
      console.warn('Audio: Web Audio is not available:', e);
      return;
    }
    // Looping sounds asked for while the audio was locked start now, where they would be.
    const elapsed = (performance.now() - lockedSince) / 1000;
    for (const voice of voices.values()) {
      if (voice.loop && !voice.paused) {
        voice.offset += elapsed;
        startVoice(voice);
      }
    }
    if (pagePaused) audioContext.suspend().catch(() => {});
    // Music the game held back until the page could sound starts now.
    if (host) host.AudioUnlocked();
  }
  if (audioContext.state === 'suspended' && !globalPause && !pagePaused) audioContext.resume().catch(() => {});
}

// A decoded buffer may hold more than its clip (the encoder's delay before it, padding and a loop's seam after it):
// the host says where the clip lies. A loop's first moments are blended with the seam decoded on after its end, so
// the wrap from its last sample to its first is as smooth as the stream itself.
function clipSpan(key, start, seconds, seam) {
  const asset = assets.get(key);
  if (!asset || !asset.buffer || asset.placed) return;
  const buffer = asset.buffer;
  asset.placed = true;
  asset.start = start;
  asset.seconds = seconds;
  const from = Math.round(start * buffer.sampleRate);
  const length = Math.round(seconds * buffer.sampleRate);
  const count = Math.min(Math.round(seam * buffer.sampleRate), buffer.length - from - length);
  for (let c = 0; c < buffer.numberOfChannels && count > 0; c++) {
    const data = buffer.getChannelData(c);
    for (let i = 0; i < count; i++) {
      const w = i / count;
      data[from + i] = data[from + i] * w + data[from + length + i] * (1 - w);
    }
  }
}

function startVoice(voice) {
  const asset = assets.get(voice.key);
  if (!audioContext || !asset || !asset.buffer) return;
  let offset = Math.max(0, voice.offset);
  if (voice.loop && asset.seconds > 0) offset %= asset.seconds;
  if (offset >= asset.seconds) return;
  const node = audioContext.createBufferSource();
  node.buffer = asset.buffer;
  node.loop = voice.loop;
  node.loopStart = asset.start;
  node.loopEnd = asset.start + asset.seconds;
  // A voice keeps its gain node (connected to the output) from start to start; one that was stopped leaves it to the next.
  let gain = voice.gain ?? spareGains.pop();
  if (!gain) {
    gain = audioContext.createGain();
    gain.connect(audioContext.destination);
  }
  gain.gain.value = voice.volume;
  node.connect(gain);
  if (voice.loop) node.start(0, asset.start + offset);
  else node.start(0, asset.start + offset, asset.seconds - offset);
  node.onended = () => {
    if (voice.node === node) voice.node = null;
  };
  voice.node = node;
  voice.gain = gain;
  voice.startedAt = audioContext.currentTime - offset;
}

function stopVoice(voice) {
  if (voice.node) {
    try {
      voice.node.stop();
    } catch {
      /* already stopped */
    }
    voice.node.disconnect();
    voice.node = null;
  }
}

function voiceOffset(voice) {
  if (!voice.node || !audioContext) return voice.offset;
  const played = audioContext.currentTime - voice.startedAt;
  const seconds = assets.get(voice.key)?.seconds ?? 0;
  return voice.loop && seconds > 0 ? played % seconds : played;
}

const audio = {
  audioStart(id, key, position, volume, loop) {
    const old = voices.get(id);
    if (old) stopVoice(old);
    const voice = { key, offset: position, loop, volume, paused: false, node: null, gain: old ? old.gain : null, startedAt: 0 };
    voices.set(id, voice);
    startVoice(voice);
  },
  audioStop(id) {
    const voice = voices.get(id);
    if (!voice) return;
    stopVoice(voice);
    if (voice.gain) spareGains.push(voice.gain);
    voices.delete(id);
  },
  audioPause(id) {
    const voice = voices.get(id);
    if (!voice || voice.paused) return;
    voice.offset = voiceOffset(voice);
    voice.paused = true;
    stopVoice(voice);
  },
  audioResume(id) {
    const voice = voices.get(id);
    if (!voice || !voice.paused) return;
    voice.paused = false;
    startVoice(voice);
  },
  audioVolume(id, volume) {
    const voice = voices.get(id);
    if (!voice) return;
    voice.volume = volume;
    if (voice.gain) voice.gain.gain.value = volume;
  },
  audioLoop(id, loop) {
    const voice = voices.get(id);
    if (!voice || voice.loop === loop) return;
    // A playing node was started either looping or for the clip's rest: start it again the other way, where it is.
    const playing = !!voice.node;
    if (playing) voice.offset = voiceOffset(voice);
    stopVoice(voice);
    voice.loop = loop;
    if (playing) startVoice(voice);
  },
  audioClipSpan: clipSpan,
  audioGlobalPause(paused) {
    globalPause = paused;
    if (!audioContext) return;
    if (paused) audioContext.suspend().catch(() => {});
    else if (!pagePaused) audioContext.resume().catch(() => {});
  },
  // A frame's commands in one list, played in the order given: each a code, then its numbers (the host's
  // PageAudioCommands writes them). Each goes through the page's own function of that name, as a single call would.
  audioCommands(view) {
    const length = view.length;
    if (audioList.length < length) audioList = new Float64Array(Math.max(length, audioList.length * 2));
    view.copyTo(audioList);
    const c = audioList;
    for (let i = 0; i < length; ) {
      switch (c[i]) {
        case 1:
          imports.audioStart(c[i + 1], c[i + 2], c[i + 3], c[i + 4], c[i + 5] !== 0);
          i += 6;
          break;
        case 2:
          imports.audioStop(c[i + 1]);
          i += 2;
          break;
        case 3:
          imports.audioPause(c[i + 1]);
          i += 2;
          break;
        case 4:
          imports.audioResume(c[i + 1]);
          i += 2;
          break;
        case 5:
          imports.audioVolume(c[i + 1], c[i + 2]);
          i += 3;
          break;
        case 6:
          imports.audioLoop(c[i + 1], c[i + 2] !== 0);
          i += 3;
          break;
        case 7:
          imports.audioGlobalPause(c[i + 1] !== 0);
          i += 2;
          break;
        default:
          console.error(`Audio: an unknown command ${c[i]} in the list; the rest is dropped.`);
          return;
      }
    }
  },
};

// ------------------------------------------------------------------ screen

const cursorUrls = new Map();

const screenImports = {
  screenFullscreen(on) {
    const root = document.documentElement;
    // The game's own call comes a frame after the click; the pointer event already asked (see askInGesture).
    if (on === gestureWish) return;
    if (on && !document.fullscreenElement && root.requestFullscreen) {
      root.requestFullscreen().catch((e) => console.warn('Screen: full screen was refused:', e.message));
    } else if (!on && document.fullscreenElement && document.exitFullscreen) {
      document.exitFullscreen().catch(() => {});
    }
  },
  screenCursor(key, hotspotX, hotspotY) {
    const asset = key ? assets.get(key) : null;
    if (!asset || !asset.image) {
      canvas.style.cursor = '';
      return;
    }
    let url = cursorUrls.get(key);
    if (!url) {
      const surface = document.createElement('canvas');
      surface.width = asset.width;
      surface.height = asset.height;
      surface.getContext('2d').drawImage(asset.image, 0, 0);
      url = surface.toDataURL('image/png');
      cursorUrls.set(key, url);
    }
    const x = Math.round(Math.min(Math.max(hotspotX, 0), asset.width - 1));
    const y = Math.round(Math.min(Math.max(hotspotY, 0), asset.height - 1));
    canvas.style.cursor = `url(${url}) ${x} ${y}, auto`;
  },
  screenQuality(level) {
    quality = level;
    applyQuality();
    if (renderer) renderer.setQuality(level);
    // The backing store's density follows the quality (after this call of the game's has returned).
    queueMicrotask(() => reportSize());
  },
  screenshot(fileName) {
    // A WebGL2 canvas keeps its picture only until it is shown: drawn again, it is there when toBlob takes it.
    if (!ctx) renderer.redraw();
    canvas.toBlob((blob) => {
      if (!blob) {
        console.error(`Screen: the screenshot ${fileName} could not be made.`);
        return;
      }
      const link = document.createElement('a');
      link.href = URL.createObjectURL(blob);
      link.download = fileName;
      link.click();
      setTimeout(() => URL.revokeObjectURL(link.href), 30000);
    }, 'image/png');
  },
  fileDownload(fileName, text) {
    const link = document.createElement('a');
    link.href = URL.createObjectURL(new Blob([text], { type: 'application/json' }));
    link.download = fileName;
    link.click();
    setTimeout(() => URL.revokeObjectURL(link.href), 30000);
  },
  deviceModel() {
    return navigator.userAgent || 'Browser';
  },
};

// ------------------------------------------------------------------ storage

const storage = {
  // Each may throw (storage switched off, private mode, quota): the game turns that into a failed result.
  storageGet: (key) => window.localStorage.getItem(key),
  storageSet: (key, value) => window.localStorage.setItem(key, value),
  storageRemove: (key) => window.localStorage.removeItem(key),
  storagePersist() {
    const manager = navigator.storage;
    if (!manager || !manager.persist) return;
    manager
      .persisted()
      .then((already) => already || manager.persist())
      .then((granted) => console.log(granted ? 'Storage: the browser keeps this site\'s data.' : 'Storage: the browser may clear this site\'s data under pressure.'))
      .catch((e) => console.warn('Storage: asking to keep the data failed:', e.message));
  },
};

// ------------------------------------------------------------------ input

function canvasPoint(e) {
  const r = canvas.getBoundingClientRect();
  return [(e.clientX - r.left) * (screenW / r.width), (e.clientY - r.top) * (screenH / r.height)];
}

function pointer(kind, e) {
  if (!host || !e.isPrimary) return 0; // one pointer: extra fingers are ignored
  const [x, y] = canvasPoint(e);
  return host.Pointer(kind, e.button < 0 ? 0 : e.button, x, y, e.pointerType === 'touch', e.pointerId);
}

// A release on the game's full-screen switch: the request is made here, inside the player's gesture, because a
// browser refuses full screen to a request made later (the game hears the click in its next frame).
const GESTURE_ENTER = 1;
const GESTURE_LEAVE = 2;
const GESTURE_OPEN_FILE = 3;
// The most characters an imported file may hold (the game checks again).
const MAX_IMPORT_CHARS = 16 * 1024 * 1024;
let filePicker = null;

// The editors' Import: the browser opens a file picker only inside the player's gesture, so it is opened here.
function openFilePicker() {
  if (!filePicker) {
    filePicker = document.createElement('input');
    filePicker.type = 'file';
    filePicker.id = 'game-file-picker';
    filePicker.accept = '.json';
    // Out of sight, but rendered: some browsers open no picker for an input that is not displayed.
    filePicker.style.cssText = 'position:fixed;left:0;top:0;width:1px;height:1px;opacity:0;pointer-events:none';
    filePicker.addEventListener('change', () => {
      const file = filePicker.files && filePicker.files[0];
      filePicker.value = '';
      if (!file || !host) return;
      if (file.size > MAX_IMPORT_CHARS * 4) {
        host.FileImported(file.name, null, `it is larger than ${MAX_IMPORT_CHARS} characters`);
        return;
      }
      file
        .text()
        .then((text) => host.FileImported(file.name, text, null))
        .catch((e) => host.FileImported(file.name, null, e.message || 'it could not be read'));
    });
    document.body.appendChild(filePicker);
  }
  try {
    if (filePicker.showPicker) filePicker.showPicker();
    else filePicker.click();
  } catch (e) {
    console.warn('Editor: the file picker could not be opened:', e.message);
    filePicker.click();
  }
}
let gestureWish = null; // the state asked for in the last gesture, until the browser answered

function askInGesture(wish) {
  if (wish !== GESTURE_ENTER && wish !== GESTURE_LEAVE) return;
  const root = document.documentElement;
  const on = wish === GESTURE_ENTER;
  const done = () => {
    gestureWish = null;
  };
  if (on && !document.fullscreenElement && root.requestFullscreen) {
    gestureWish = true;
    root.requestFullscreen().catch((e) => console.warn('Screen: full screen was refused:', e.message)).finally(done);
  } else if (!on && document.fullscreenElement && document.exitFullscreen) {
    gestureWish = false;
    document.exitFullscreen().catch(() => {}).finally(done);
  }
}

function attachInput() {
  // The first press (not a swipe) unlocks the audio on every browser.
  for (const type of ['pointerdown', 'keydown', 'touchend', 'mousedown']) window.addEventListener(type, unlockAudio, { capture: true, passive: true });

  onCanvas('pointerdown', (e) => {
    if (!e.isPrimary) return;
    e.preventDefault();
    canvas.focus({ preventScroll: true });
    if (canvas.setPointerCapture) {
      try {
        canvas.setPointerCapture(e.pointerId);
      } catch {
        /* the pointer is gone already */
      }
    }
    pointer(1, e);
  });
  onCanvas('pointermove', (e) => pointer(0, e));
  onCanvas('pointerup', (e) => {
    const wish = pointer(2, e);
    if (wish === GESTURE_OPEN_FILE) openFilePicker();
    else askInGesture(wish);
  });
  onCanvas('pointercancel', (e) => pointer(3, e));
  onCanvas('contextmenu', (e) => e.preventDefault());
  onCanvas('mousedown', (e) => {
    if (e.button === 1) e.preventDefault(); // no middle-click scrolling
  });
  onCanvas('auxclick', (e) => e.preventDefault());
  onCanvas('wheel', (e) => {
    e.preventDefault();
    const scale = e.deltaMode === 1 ? 1 / 3 : e.deltaMode === 2 ? 1 : 1 / 100;
    host.Wheel(-e.deltaX * scale, -e.deltaY * scale);
  }, { passive: false });
  document.addEventListener('touchmove', (e) => e.preventDefault(), { passive: false });
  document.addEventListener('gesturestart', (e) => e.preventDefault());
  document.addEventListener('dblclick', (e) => e.preventDefault());

  window.addEventListener('keydown', (e) => {
    const code = gameKeyCode(e);
    if (code === null) return;
    if (code === 'F1' || code === 'Escape' || code === 'Tab' || code === 'Space' || code.startsWith('Arrow')) e.preventDefault();
    if (!e.repeat) host.Key(code, true);
  });
  window.addEventListener('keyup', (e) => {
    const code = gameKeyCode(e);
    if (code !== null) host.Key(code, false);
  });
  window.addEventListener('blur', () => host.ReleaseAll());
  // The game hears when the player switches away (the window loses focus or the page is hidden) and comes back.
  window.addEventListener('blur', () => host.Focus(false));
  window.addEventListener('focus', () => host.Focus(!document.hidden));
  document.addEventListener('visibilitychange', () => host.Focus(!document.hidden && document.hasFocus()));
}

// ------------------------------------------------------------------ text entry

// The game's text fields are edited in a real text input laid over the field, so that the keyboard, the composition
// of letters (IME), paste and a phone's on-screen keyboard all work. The game says after each frame where the field
// is (canvas pixels) and whether it is being edited; the input hands every change back, and the game answers with
// the text it keeps (cut to the field's limit), which the input then shows.
let textEntry = null;
let textEntryFocused = false;
let textEntryPlacing = false; // inside a call of the game: its own focus and blur are not reported back
let composing = false;
document.addEventListener('compositionstart', () => (composing = true), true);
document.addEventListener('compositionend', () => (composing = false), true);

function makeTextEntry() {
  const input = document.createElement('input');
  input.id = 'game-text-entry';
  input.type = 'text';
  input.autocomplete = 'off';
  input.spellcheck = false;
  input.setAttribute('autocapitalize', 'words');
  input.setAttribute('autocorrect', 'off');
  input.setAttribute('enterkeyhint', 'done');
  input.setAttribute('aria-label', 'Text entry');
  input.hidden = true;
  const sendText = () => {
    if (!host) return;
    const kept = host.TextEntryInput(input.value);
    if (kept !== input.value) {
      input.value = kept;
      input.setSelectionRange(kept.length, kept.length);
    }
  };
  input.addEventListener('input', (e) => {
    if (!e.isComposing) sendText();
  });
  input.addEventListener('compositionend', sendText);
  input.addEventListener('focus', () => {
    if (host && !textEntryFocused) host.TextEntryFocus();
  });
  // A blur the game did not ask for (a press on the canvas): the game says again whether the field is edited.
  input.addEventListener('blur', () => {
    if (host && !textEntryPlacing) host.TextEntryBlur();
  });
  document.body.appendChild(input);
  return input;
}

const TEXT_ALIGN = ['left', 'center', 'right'];
// The keyboard a phone offers for the field's content: any text, a whole number, a decimal number.
const INPUT_MODE = ['text', 'numeric', 'decimal'];

function textEntryShow(x, y, width, height, fontPixels, font, rgb, alpha, align, focused, text, content, selectAll) {
  textEntry ??= makeTextEntry();
  const input = textEntry;
  const r = canvas.getBoundingClientRect();
  const sx = r.width / screenW;
  const sy = r.height / screenH;
  const style = input.style;
  style.left = `${r.left + x * sx}px`;
  style.top = `${r.top + y * sy}px`;
  style.width = `${Math.max(1, width * sx)}px`;
  style.height = `${Math.max(1, height * sy)}px`;
  style.fontSize = `${Math.max(1, fontPixels * sy)}px`;
  style.fontFamily = familyOf(font);
  style.color = css(rgb);
  style.caretColor = css(rgb);
  style.opacity = String(alpha);
  style.textAlign = TEXT_ALIGN[align + 1] || 'left';
  input.inputMode = INPUT_MODE[content] || 'text';
  // The game's text, unless a composition is under way (its letters are not the game's yet).
  if (!composing && input.value !== text) input.value = text;
  input.hidden = false;
  textEntryFocused = focused;
  textEntryPlacing = true;
  if (focused && document.activeElement !== input) input.focus({ preventScroll: true });
  else if (!focused && document.activeElement === input) input.blur();
  if (focused && selectAll && !composing) input.select();
  textEntryPlacing = false;
}

function textEntryHide() {
  if (!textEntry) return;
  textEntryFocused = false;
  textEntryPlacing = true;
  if (document.activeElement === textEntry) textEntry.blur();
  textEntryPlacing = false;
  textEntry.hidden = true;
}

// Keys typed into the text entry are the input's own; only Enter and Escape (outside a composition) also reach the
// game, which ends the editing with them, and Tab with the Shift keys, which move the editing to the next or previous
// field. A phone's on-screen keyboard often names no key code, only the key.
function gameKeyCode(e) {
  if (e.target !== textEntry || !textEntry) return e.code;
  if (e.isComposing || composing) return null;
  if (e.key === 'Enter') return 'Enter';
  if (e.key === 'Escape') return 'Escape';
  if (e.key === 'Tab') return 'Tab';
  if (e.code === 'ShiftLeft' || e.code === 'ShiftRight') return e.code;
  return null;
}

// ------------------------------------------------------------------ frame loop

let frameRequest = 0;
let frameFailed = false;

function tick(now) {
  frameRequest = requestAnimationFrame(tick);
  try {
    host.Frame(now);
  } catch (e) {
    if (!frameFailed) console.error('The game\'s frame failed:', e);
    frameFailed = true;
  }
}

// A hidden page, and a phone held upright (the turn picture shows), pause the game: no frames, no sound, and the
// time spent so is not caught up.
let pagePaused = document.hidden || isUpright();

function updatePause() {
  const pause = document.hidden || isUpright();
  if (pause === pagePaused) return;
  pagePaused = pause;
  if (audioContext) {
    if (pause) audioContext.suspend().catch(() => {});
    else if (!globalPause) audioContext.resume().catch(() => {});
  }
  if (!host) return;
  if (pause) {
    cancelAnimationFrame(frameRequest);
    frameRequest = 0;
    host.Visibility(false);
  } else {
    host.Visibility(true);
    if (!frameRequest) frameRequest = requestAnimationFrame(tick);
  }
}

document.addEventListener('visibilitychange', updatePause);
onUprightChange(updatePause);

// ------------------------------------------------------------------ what the game calls

const imports = {
  log(channel, text) {
    if (channel === 2) console.error(text);
    else if (channel === 1) console.warn(text);
    else console.log(text);
  },
  draw,
  drawQuads,
  setText,
  setFontName,
  bindTexture(textureId, key) {
    const asset = assets.get(key);
    if (asset && asset.image && textures[textureId] !== asset.image) {
      textures[textureId] = asset.image;
      drawEpoch++;
    }
  },
  uploadTexture(textureId, width, height, view) {
    textures[textureId] = textureFromPixels(width, height, view.slice());
    drawEpoch++;
  },
  measureFont,
  queueAsset(key, kind, name, view) {
    loadAsset(key, kind, name, view.slice());
  },
  fetchAsset(key, kind, url) {
    loadAsset(key, kind, url, fetchBytes(url));
  },
  loadingProgress,
  textEntryShow,
  textEntryHide,
  ...audio,
  ...storage,
  ...screenImports,
};

// ------------------------------------------------------------------ test hooks

// The moments of the start, marked on the performance timeline (the developer tools show them).
const MARKS = {
  runtimeReady: 'game-runtime-ready', // the .NET runtime started (after its download)
  assetsReady: 'game-assets-ready', // images, sounds and fonts decoded and the first scene loaded
  firstFrame: 'game-first-frame', // the first frame with something in it drawn
  running: 'game-running', // the frame loop runs and the input is on
  failed: 'game-failed', // the game could not start (the reason is the mark's detail)
  waiting: 'game-waiting-for-other-tab', // the game runs in another tab; this one waits for it to close
  assetsDone: 'game-assets-done', // every asset decoded or given up, in the background after the first frame
};

let hostAssembly = null; // every export of the host's assembly, once the game started (host is its HostExports)

// What the browser tests' probe (probe.js) reads of the page, besides the marks and the host's own probe exports.
// Only a build with the test hooks (Debug builds; a Release build made with -p:GameTestHooks=true) says so in its
// runtime config and serves probe.js; the page hands this to nothing else, so a player's page has no probe.
const page = {
  get canvas() {
    return canvas;
  },
  marks: MARKS,
  imports, // the probe notes the sounds the game starts
  assets,
  exports: () => hostAssembly,
  framesDrawn: () => framesDrawn,
  audioState: () => (audioContext ? audioContext.state : 'locked'),
  drawPath: () => (ctx ? '2d' : 'webgl2'),
  renderer: () => renderer,
  // RGBA bytes of a rectangle of canvas pixels, rows from the top, on either path.
  pixels(x, y, w, h) {
    if (!ctx) return renderer.readPixels(x, y, w, h);
    return ctx.getImageData(x, y, w, h).data;
  },
  // Draws a frame of commands with canvas 2D on a canvas of the tests' own (the picture to compare with WebGL2's),
  // with a keeper of the tests' own (makeKeeper) when given.
  drawOn(context, view, keeper) {
    const own = ctx;
    ctx = context;
    forgetState();
    applyQuality();
    try {
      return draw2d(view, keeper);
    } finally {
      ctx = own;
      forgetState();
    }
  },
  // The kept picture of frames (see drawKept): on or off for the page's own canvas, a keeper of the tests' own for
  // drawOn, and what a keeper (the page's own unless given) did so far.
  keepPicture(on) {
    keepPicture = !!on;
  },
  makeKeeper,
  // Texts drawn from their pictures (see drawTextCommand) or all straight, and what was done so far: { built, drawn,
  // straight, dropped, held }.
  textPictures(on) {
    textPictures = !!on;
  },
  pictures: () => ({ ...pictureCounts, held: pictured.length }),
  // Calls listener(id, content, font, runs) for every text set from now on (null: no more).
  listenTexts(listener) {
    textListener = listener;
  },
  kept: (keeper) => {
    const k = keeper || pageKeeper;
    return { builds: k.builds, reuses: k.reuses, mends: k.mends, joins: k.joins, drawnOn: k.drawnOn, mendedArea: k.mendedArea, asideArea: k.asideArea, rects: k.rects, repainted: k.repainted, deepDrawn: k.deepDrawn, deepCount: k.deepCount, deepPending: k.deepPending, deepDone: k.deepDone, deepCommands: k.deepCommands, deepDropped: k.deepDropped, live: k.lastLive, commands: k.commands, surface: k.surface ? [k.surface.width, k.surface.height] : null };
  },
};

async function loadTestHooks(config) {
  if (config.runtimeConfig?.runtimeOptions?.configProperties?.GameTestHooks !== true) return;
  const { attachProbe } = await import('./probe.js');
  attachProbe(page);
}

// ------------------------------------------------------------------ start

async function start() {
  drawLoading();
  const runtime = await dotnet
    .withModuleConfig({
      onConfigLoaded: loadTestHooks,
      onDownloadResourceProgress: (loaded, total) => {
        downloadFraction = total > 0 ? loaded / total : 0;
        drawLoading();
      },
    })
    .create();
  runtime.setModuleImports('main.js', imports);
  const all = await runtime.getAssemblyExports(runtime.getConfig().mainAssemblyName);
  const exports = all.Web.Browser.HostExports;
  loader = exports;
  exports.DrawPath(usesGl());
  await runtime.runMain();
  performance.mark(MARKS.runtimeReady);
  downloadFraction = 1;
  drawLoading();
  [screenW, screenH] = measureCanvas();
  await exports.Start(scene, screenW, screenH, location.search);
  performance.mark(MARKS.assetsReady);
  host = exports;
  hostAssembly = all;
  if (audioContext) host.AudioUnlocked(); // a press during the loading already unlocked the sound
  reportSize();
  attachInput();
  performance.mark(MARKS.running);
  if (!pagePaused) frameRequest = requestAnimationFrame(tick);
}

function startGame() {
  return start().catch((e) => {
    performance.mark(MARKS.failed, { detail: String(e && e.message ? e.message : e) });
    console.error('The game could not start:', e);
    drawFailure('The game could not start.');
  });
}

// ------------------------------------------------------------------ one tab at a time

// The data folder lives in the origin's local storage, which every tab of the game shares: two games running at once
// would each write their own copy of the saves and settings over the other's. So the page holds the origin's lock
// while the game runs in it (until the tab closes). A second tab shows a line saying so, starts nothing and writes
// nothing, and starts the game once the first tab has closed and the lock is its own.
const DATA_LOCK = 'game-data-folder';

function otherTabText() {
  const ru = (navigator.language || '').toLowerCase().startsWith('ru');
  return ru
    ? 'Игра уже открыта в другой вкладке. Закройте её, чтобы играть здесь.'
    : 'The game is open in another tab. Close it to play here.';
}

function runWhileHoldingLock() {
  const locks = navigator.locks;
  if (!locks) {
    // No Web Locks (an insecure origin, an old browser): the game starts without the guard.
    console.warn('Storage: this browser gives no Web Locks, so a second tab of the game is not kept from writing.');
    startGame();
    return;
  }
  const hold = () => {
    startGame();
    return new Promise(() => {}); // held until the tab closes
  };
  locks
    .request(DATA_LOCK, { ifAvailable: true }, (lock) => {
      if (lock) return hold();
      performance.mark(MARKS.waiting);
      console.info('Storage: the game is open in another tab; this tab waits until that one is closed.');
      const notice = document.getElementById('other-tab');
      notice.textContent = otherTabText();
      notice.hidden = false;
      // Asked for again, waiting this time: granted once the other tab has closed.
      locks
        .request(DATA_LOCK, () => {
          notice.hidden = true;
          return hold();
        })
        .catch((e) => console.error('Storage: the lock on the data could not be taken:', e));
      return undefined;
    })
    .catch((e) => {
      console.error('Storage: the lock on the data could not be asked for; the game starts without it:', e);
      startGame();
    });
}

runWhileHoldingLock();
