// The WebGL2 drawing of the page: each frame's quads, as the game wrote them (12 32-bit words each: the transform of
// the unit square, the source rectangle in texels, the colour as 4 bytes, the mode), go to the graphics card in one
// buffer and are drawn instanced, one draw call per batch (a run of quads with the same texture, blend and clip, as
// the game cut them). Textures are uploaded once per image; a text is drawn with canvas 2D once into a texture of
// its own and made again only when it changes (or is shown at a rather different scale). The pictures are those of
// the canvas 2D path in main.js: premultiplied alpha, tint and grey material in the shader, additive blend as
// 'lighter', clip rectangles as the scissor, a radial wedge as a test of the angle in the quad.

const QUAD = 12; // words per quad
const QUAD_BYTES = QUAD * 4;
const HEADER = 10;
const BATCH = 13;
const MODE_FILL = 1;
const MODE_GREY = 2;
const KIND_TEXT = 2;
const ADDITIVE = 4;
const CLIP = 16;
const WEDGE = 32;
const MAX_TEXT_SIDE = 4096;
const TEXT_IDLE_FRAMES = 600; // a text texture not drawn for so many frames is let go

const VERTEX = `#version 300 es
in vec4 a_m;
in vec2 a_t;
in vec4 a_src;
in vec4 a_color;
in int a_mode;
uniform vec2 u_screen;
out vec2 v_uv;
out vec2 v_local;
flat out vec4 v_limits;
out vec4 v_color;
flat out int v_mode;
void main() {
  vec2 c = vec2(float(gl_VertexID & 1), float(gl_VertexID >> 1));
  vec2 p = vec2(a_m.x * c.x + a_m.z * c.y + a_t.x, a_m.y * c.x + a_m.w * c.y + a_t.y);
  gl_Position = vec4(p.x / u_screen.x * 2.0 - 1.0, 1.0 - p.y / u_screen.y * 2.0, 0.0, 1.0);
  v_local = c;
  v_uv = a_src.xy + a_src.zw * c;
  // Filtering reads no texel outside the source rectangle (as drawImage with a source rectangle).
  vec2 lo = a_src.xy + 0.5;
  v_limits = vec4(lo, max(lo, a_src.xy + a_src.zw - 0.5));
  v_color = a_color;
  v_mode = a_mode;
}`;

const FRAGMENT = `#version 300 es
precision highp float;
uniform sampler2D u_tex;
uniform float u_bias;
uniform int u_wedgeOn;
uniform vec4 u_wedge; // centre x, y, start, end (radians, in the quad's unit square)
uniform float u_anticlockwise;
in vec2 v_uv;
in vec2 v_local;
flat in vec4 v_limits;
in vec4 v_color;
flat in int v_mode;
out vec4 o_color;
const float TAU = 6.28318530718;
const vec3 LUMA = vec3(0.299, 0.587, 0.114);
void main() {
  if (u_wedgeOn != 0) {
    vec2 d = v_local - u_wedge.xy;
    float a = atan(d.y, d.x);
    float sweep = u_anticlockwise > 0.5 ? u_wedge.z - u_wedge.w : u_wedge.w - u_wedge.z;
    if (sweep < TAU) {
      sweep = mod(sweep, TAU);
      float along = mod(u_anticlockwise > 0.5 ? u_wedge.z - a : a - u_wedge.z, TAU);
      if (along > sweep) discard;
    }
  }
  float alpha = v_color.a;
  if ((v_mode & 1) != 0) {
    vec3 rgb = (v_mode & 2) != 0 ? vec3(dot(v_color.rgb, LUMA)) : v_color.rgb;
    o_color = vec4(rgb * alpha, alpha);
    return;
  }
  vec2 size = vec2(textureSize(u_tex, 0));
  vec4 t = texture(u_tex, clamp(v_uv, v_limits.xy, v_limits.zw) / size, u_bias);
  vec3 rgb = (v_mode & 2) != 0 ? vec3(dot(t.rgb, LUMA)) : t.rgb;
  o_color = vec4(rgb * v_color.rgb, t.a) * alpha;
}`;

function hex(rgb) {
  return '#' + rgb.toString(16).padStart(6, '0');
}

/**
 * A WebGL2 renderer on `canvas`, or null where the browser has no WebGL2. `sources` is the page's texture id ->
 * image (ImageBitmap or canvas); `texts` its text id -> { outline, outlineRgb, outlineAlpha, runs } (a new object each
 * time a text changes). `onLost` and `onRestored` are told when the context is lost and when it came back.
 */
export function createGlRenderer(canvas, sources, texts, onLost, onRestored) {
  const gl = canvas.getContext('webgl2', { alpha: false, antialias: true, premultipliedAlpha: true, preserveDrawingBuffer: false });
  if (!gl) return null;
  const loseExtension = gl.getExtension('WEBGL_lose_context');

  let program = null;
  let vao = null;
  let buffer = null;
  let blank = null;
  let loc = null;
  let imageTextures = new WeakMap(); // image -> texture, uploaded once per image
  let textTextures = new Map(); // text id -> { text, texture, width, height, box, level, alpha, used }
  let lost = false;
  let quality = 2;
  let frameCount = 0;
  let textUploads = 0; // texts drawn into their textures so far

  let quads = new Int32Array(QUAD * 1024);
  let batches = new Float64Array(HEADER + BATCH * 256);
  let hasFrame = false;
  const overlay = []; // rectangles filled over the last frame (the loading bar), drawn again with it

  // The scratch canvas texts are drawn on before they become textures.
  const scratch = document.createElement('canvas');
  scratch.width = 1;
  scratch.height = 1;
  const sctx = scratch.getContext('2d', { willReadFrequently: false });

  function compile(type, source) {
    const shader = gl.createShader(type);
    gl.shaderSource(shader, source);
    gl.compileShader(shader);
    if (!gl.getShaderParameter(shader, gl.COMPILE_STATUS) && !gl.isContextLost()) {
      throw new Error(`Drawing: a WebGL2 shader did not compile: ${gl.getShaderInfoLog(shader)}`);
    }
    return shader;
  }

  function setUp() {
    program = gl.createProgram();
    gl.attachShader(program, compile(gl.VERTEX_SHADER, VERTEX));
    gl.attachShader(program, compile(gl.FRAGMENT_SHADER, FRAGMENT));
    gl.linkProgram(program);
    if (!gl.getProgramParameter(program, gl.LINK_STATUS) && !gl.isContextLost()) {
      throw new Error(`Drawing: the WebGL2 program did not link: ${gl.getProgramInfoLog(program)}`);
    }
    gl.useProgram(program);
    loc = {
      m: gl.getAttribLocation(program, 'a_m'),
      t: gl.getAttribLocation(program, 'a_t'),
      src: gl.getAttribLocation(program, 'a_src'),
      color: gl.getAttribLocation(program, 'a_color'),
      mode: gl.getAttribLocation(program, 'a_mode'),
      screen: gl.getUniformLocation(program, 'u_screen'),
      tex: gl.getUniformLocation(program, 'u_tex'),
      bias: gl.getUniformLocation(program, 'u_bias'),
      wedgeOn: gl.getUniformLocation(program, 'u_wedgeOn'),
      wedge: gl.getUniformLocation(program, 'u_wedge'),
      anticlockwise: gl.getUniformLocation(program, 'u_anticlockwise'),
    };
    vao = gl.createVertexArray();
    gl.bindVertexArray(vao);
    buffer = gl.createBuffer();
    gl.bindBuffer(gl.ARRAY_BUFFER, buffer);
    for (const l of [loc.m, loc.t, loc.src, loc.color, loc.mode]) {
      gl.enableVertexAttribArray(l);
      gl.vertexAttribDivisor(l, 1);
    }
    gl.uniform1i(loc.tex, 0);
    gl.activeTexture(gl.TEXTURE0);
    blank = gl.createTexture();
    gl.bindTexture(gl.TEXTURE_2D, blank);
    gl.texImage2D(gl.TEXTURE_2D, 0, gl.RGBA, 1, 1, 0, gl.RGBA, gl.UNSIGNED_BYTE, new Uint8Array(4));
    gl.enable(gl.BLEND);
    gl.disable(gl.DEPTH_TEST);
    gl.pixelStorei(gl.UNPACK_PREMULTIPLY_ALPHA_WEBGL, true);
    imageTextures = new WeakMap();
    textTextures = new Map();
  }

  canvas.addEventListener('webglcontextlost', (e) => {
    e.preventDefault(); // asks the browser to give the context back when it can
    lost = true;
    onLost();
  });
  canvas.addEventListener('webglcontextrestored', () => {
    lost = false;
    setUp();
    onRestored();
  });
  setUp();

  // ---------------------------------------------------------------- textures

  function imageTexture(id) {
    const image = sources[id];
    if (!image) return blank;
    let texture = imageTextures.get(image);
    if (texture) return texture;
    texture = gl.createTexture();
    gl.bindTexture(gl.TEXTURE_2D, texture);
    gl.texImage2D(gl.TEXTURE_2D, 0, gl.RGBA, gl.RGBA, gl.UNSIGNED_BYTE, image);
    gl.generateMipmap(gl.TEXTURE_2D);
    gl.texParameteri(gl.TEXTURE_2D, gl.TEXTURE_WRAP_S, gl.CLAMP_TO_EDGE);
    gl.texParameteri(gl.TEXTURE_2D, gl.TEXTURE_WRAP_T, gl.CLAMP_TO_EDGE);
    gl.texParameteri(gl.TEXTURE_2D, gl.TEXTURE_MAG_FILTER, gl.LINEAR);
    gl.texParameteri(gl.TEXTURE_2D, gl.TEXTURE_MIN_FILTER, gl.LINEAR_MIPMAP_LINEAR);
    imageTextures.set(image, texture);
    return texture;
  }

  // The box of a text in its own space (what its runs cover, outline included).
  function measure(text) {
    let x0 = Infinity;
    let y0 = Infinity;
    let x1 = -Infinity;
    let y1 = -Infinity;
    sctx.textAlign = 'left';
    sctx.textBaseline = 'middle';
    for (const run of text.runs) {
      sctx.font = run.font;
      const m = sctx.measureText(run.str);
      x0 = Math.min(x0, run.x - m.actualBoundingBoxLeft);
      x1 = Math.max(x1, run.x + Math.max(m.width, m.actualBoundingBoxRight));
      y0 = Math.min(y0, run.y - m.actualBoundingBoxAscent);
      y1 = Math.max(y1, run.y + m.actualBoundingBoxDescent);
    }
    if (!(x1 > x0 && y1 > y0)) return null;
    const pad = text.outline > 0 ? text.outline : 0;
    return { x: x0 - pad, y: y0 - pad, w: x1 - x0 + 2 * pad, h: y1 - y0 + 2 * pad };
  }

  // The text's texture for its quad `q` on the screen, with the outline's alpha: made again when the text changed,
  // when its outline's alpha did, and when it is shown otherwise. A text drawn upright at an even scale is drawn at
  // that scale with its pixels on the screen's (the same letters as canvas 2D draws there; made again when the scale
  // or the fraction of a pixel it stands at changes); a turned or unevenly scaled one at about its scale (made again
  // when that changes by more than about 9 %), then turned and scaled.
  function textTexture(id, q, alpha) {
    const text = texts.get(id);
    if (!text) return null;
    const f = quadFloats;
    const m11 = f[q];
    const m12 = f[q + 1];
    const m21 = f[q + 2];
    const m22 = f[q + 3];
    const scale = Math.sqrt(Math.max(m11 * m11 + m12 * m12, m21 * m21 + m22 * m22));
    if (!(scale > 1e-4)) return null;
    let entry = textTextures.get(id);
    if (!entry) {
      entry = { text: null, texture: gl.createTexture(), width: 0, height: 0, box: null, key: NaN, fx: NaN, fy: NaN, alpha: -1, scale: 1, ox: 0, oy: 0, used: 0 };
      textTextures.set(id, entry);
    }
    entry.used = frameCount;
    if (entry.text !== text) {
      entry.text = text;
      entry.box = measure(text);
      entry.key = NaN;
    }
    const box = entry.box;
    if (!box) return null;
    const upright = m12 === 0 && m21 === 0 && m11 > 0 && Math.abs(m22 - m11) <= m11 * 1e-5 && Math.max(box.w, box.h) * m11 < MAX_TEXT_SIDE - 4;
    const fx = upright ? f[q + 4] - Math.floor(f[q + 4]) : 0;
    const fy = upright ? f[q + 5] - Math.floor(f[q + 5]) : 0;
    const key = upright ? m11 : -Math.round(Math.log2(scale) * 8) - 1000;
    if (entry.key === key && entry.fx === fx && entry.fy === fy && entry.alpha === alpha) return entry;
    entry.key = key;
    entry.fx = fx;
    entry.fy = fy;
    entry.alpha = alpha;
    let s = scale;
    let ox;
    let oy;
    if (upright) {
      // The texture's first pixel a pixel before the box, on a pixel of the screen.
      ox = (Math.floor(s * box.x + f[q + 4]) - 1 - f[q + 4]) / s;
      oy = (Math.floor(s * box.y + f[q + 5]) - 1 - f[q + 5]) / s;
    } else {
      s = Math.min(s, (MAX_TEXT_SIDE - 4) / Math.max(box.w, box.h));
      ox = box.x - 1 / s;
      oy = box.y - 1 / s;
    }
    const width = Math.ceil((box.x + box.w - ox) * s) + 1;
    const height = Math.ceil((box.y + box.h - oy) * s) + 1;
    // A new size clears the canvas and its state.
    scratch.width = width;
    scratch.height = height;
    sctx.setTransform(s, 0, 0, s, -ox * s, -oy * s);
    sctx.textAlign = 'left';
    sctx.textBaseline = 'middle';
    sctx.lineJoin = 'round';
    for (const run of text.runs) {
      sctx.font = run.font;
      if (text.outline > 0 && text.outlineAlpha > 0) {
        sctx.globalAlpha = text.outlineAlpha * alpha;
        sctx.lineWidth = text.outline * 2;
        sctx.strokeStyle = hex(text.outlineRgb);
        sctx.strokeText(run.str, run.x, run.y);
      }
      if (run.alpha <= 0) continue;
      sctx.globalAlpha = run.alpha;
      sctx.fillStyle = run.css;
      sctx.fillText(run.str, run.x, run.y);
    }
    gl.bindTexture(gl.TEXTURE_2D, entry.texture);
    gl.texImage2D(gl.TEXTURE_2D, 0, gl.RGBA, gl.RGBA, gl.UNSIGNED_BYTE, scratch);
    gl.texParameteri(gl.TEXTURE_2D, gl.TEXTURE_WRAP_S, gl.CLAMP_TO_EDGE);
    gl.texParameteri(gl.TEXTURE_2D, gl.TEXTURE_WRAP_T, gl.CLAMP_TO_EDGE);
    gl.texParameteri(gl.TEXTURE_2D, gl.TEXTURE_MAG_FILTER, gl.LINEAR);
    gl.texParameteri(gl.TEXTURE_2D, gl.TEXTURE_MIN_FILTER, gl.LINEAR);
    entry.width = width;
    entry.height = height;
    entry.scale = s;
    entry.ox = ox;
    entry.oy = oy;
    textUploads++;
    return entry;
  }

  function letIdleTextsGo() {
    for (const [id, entry] of textTextures) {
      if (frameCount - entry.used > TEXT_IDLE_FRAMES) {
        gl.deleteTexture(entry.texture);
        textTextures.delete(id);
      }
    }
  }

  // ---------------------------------------------------------------- the frame

  function pointAt(first) {
    const base = first * QUAD_BYTES;
    gl.vertexAttribPointer(loc.m, 4, gl.FLOAT, false, QUAD_BYTES, base);
    gl.vertexAttribPointer(loc.t, 2, gl.FLOAT, false, QUAD_BYTES, base + 16);
    gl.vertexAttribPointer(loc.src, 4, gl.FLOAT, false, QUAD_BYTES, base + 24);
    gl.vertexAttribPointer(loc.color, 4, gl.UNSIGNED_BYTE, true, QUAD_BYTES, base + 40);
    gl.vertexAttribIPointer(loc.mode, 1, gl.INT, QUAD_BYTES, base + 44);
  }

  // Sets the scissor to a rectangle of canvas pixels (top-left origin) cut by the viewport; false when nothing is left.
  function scissor(h, vx0, vy0, vx1, vy1, x, y, w, hh) {
    const x0 = Math.max(vx0, Math.round(x));
    const y0 = Math.max(vy0, Math.round(y));
    const x1 = Math.min(vx1, Math.round(x + w));
    const y1 = Math.min(vy1, Math.round(y + hh));
    if (x1 <= x0 || y1 <= y0) return false;
    gl.scissor(x0, h - y1, x1 - x0, y1 - y0);
    return true;
  }

  // The quad of text `q` is the text's space on the screen: it becomes its texture's rectangle there.
  let quadFloats = new Float32Array(quads.buffer);

  function placeText(q, entry) {
    const f = quadFloats;
    const s = entry.scale;
    const m11 = f[q];
    const m12 = f[q + 1];
    const m21 = f[q + 2];
    const m22 = f[q + 3];
    const ox = entry.ox;
    const oy = entry.oy;
    const kw = entry.width / s;
    const kh = entry.height / s;
    f[q + 4] += m11 * ox + m21 * oy;
    f[q + 5] += m12 * ox + m22 * oy;
    f[q] = m11 * kw;
    f[q + 1] = m12 * kw;
    f[q + 2] = m21 * kh;
    f[q + 3] = m22 * kh;
    f[q + 6] = 0;
    f[q + 7] = 0;
    f[q + 8] = entry.width;
    f[q + 9] = entry.height;
    quads[q + 10] = -1; // the runs carry their colours: the texture is drawn as it is
  }

  function render() {
    const b = batches;
    const count = b[0];
    const w = b[1];
    const h = b[2];
    if (canvas.width !== w || canvas.height !== h) {
      canvas.width = w;
      canvas.height = h;
    }
    gl.viewport(0, 0, w, h);
    gl.useProgram(program);
    gl.bindVertexArray(vao);
    gl.uniform2f(loc.screen, w, h);
    gl.uniform1f(loc.bias, quality > 0 ? -1 : -16);
    gl.uniform1i(loc.wedgeOn, 0);
    const vx0 = Math.max(0, Math.round(b[3]));
    const vy0 = Math.max(0, Math.round(b[4]));
    const vx1 = Math.min(w, Math.round(b[3] + b[5]));
    const vy1 = Math.min(h, Math.round(b[4] + b[6]));
    gl.disable(gl.SCISSOR_TEST);
    gl.clearColor(0, 0, 0, 1);
    gl.clear(gl.COLOR_BUFFER_BIT);
    const clear = b[7];
    gl.enable(gl.SCISSOR_TEST);
    if (vx1 <= vx0 || vy1 <= vy0) return;
    gl.scissor(vx0, h - vy1, vx1 - vx0, vy1 - vy0);
    gl.clearColor((clear >>> 24) / 255, ((clear >>> 16) & 255) / 255, ((clear >>> 8) & 255) / 255, 1);
    gl.clear(gl.COLOR_BUFFER_BIT);

    gl.bindBuffer(gl.ARRAY_BUFFER, buffer);
    gl.bufferData(gl.ARRAY_BUFFER, quads, gl.STREAM_DRAW, 0, b[9] * QUAD);

    let additive = -1;
    let clipped = false;
    for (let k = 0, j = HEADER; k < count; k++, j += BATCH) {
      const flags = b[j];
      const n = b[j + 3];
      if (n <= 0) continue;
      const hasClip = (flags & CLIP) !== 0;
      if (hasClip) {
        if (!scissor(h, vx0, vy0, vx1, vy1, b[j + 4], b[j + 5], b[j + 6], b[j + 7])) continue;
        clipped = true;
      } else if (clipped) {
        gl.scissor(vx0, h - vy1, vx1 - vx0, vy1 - vy0);
        clipped = false;
      }
      const add = flags & ADDITIVE ? 1 : 0;
      if (add !== additive) {
        if (add) gl.blendFunc(gl.ONE, gl.ONE);
        else gl.blendFunc(gl.ONE, gl.ONE_MINUS_SRC_ALPHA);
        additive = add;
      }
      if ((flags & 3) === KIND_TEXT) {
        const entry = placed.get(b[j + 2]);
        if (!entry) continue;
        gl.bindTexture(gl.TEXTURE_2D, entry.texture);
      } else {
        gl.bindTexture(gl.TEXTURE_2D, b[j + 1] > 0 ? imageTexture(b[j + 1]) : blank);
      }
      const wedge = (flags & WEDGE) !== 0;
      if (wedge) {
        gl.uniform1i(loc.wedgeOn, 1);
        gl.uniform4f(loc.wedge, b[j + 8], b[j + 9], b[j + 10], b[j + 11]);
        gl.uniform1f(loc.anticlockwise, b[j + 12]);
      }
      pointAt(b[j + 2]);
      gl.drawArraysInstanced(gl.TRIANGLE_STRIP, 0, 4, n);
      if (wedge) gl.uniform1i(loc.wedgeOn, 0);
    }
  }

  // Before the quads go to the card, each text's quad is rewritten to its texture's rectangle.
  const placed = new Map(); // first quad of a text batch -> its texture, for this frame

  function prepareTexts() {
    placed.clear();
    const b = batches;
    for (let k = 0, j = HEADER; k < b[0]; k++, j += BATCH) {
      if ((b[j] & 3) !== KIND_TEXT || b[j + 3] <= 0) continue;
      const q = b[j + 2] * QUAD;
      const alpha = ((quads[q + 10] >>> 24) & 255) / 255;
      const entry = textTexture(b[j + 1], q, alpha);
      if (!entry) continue;
      placeText(q, entry);
      placed.set(b[j + 2], entry);
    }
  }

  function fill(x, y, w, h, rgb) {
    if (!scissor(canvas.height, 0, 0, canvas.width, canvas.height, x, y, w, h)) return;
    gl.enable(gl.SCISSOR_TEST);
    gl.clearColor((rgb >>> 16) / 255, ((rgb >>> 8) & 255) / 255, (rgb & 255) / 255, 1);
    gl.clear(gl.COLOR_BUFFER_BIT);
  }

  return {
    gl,
    get lost() {
      return lost || gl.isContextLost();
    },
    /** Draws a frame from the game's quads and batches (both copied). */
    draw(quadView, batchView) {
      if (lost || gl.isContextLost()) return false;
      if (quads.length < quadView.length) {
        quads = new Int32Array(Math.max(quadView.length, quads.length * 2));
        quadFloats = new Float32Array(quads.buffer);
      }
      if (batches.length < batchView.length) batches = new Float64Array(Math.max(batchView.length, batches.length * 2));
      quadView.copyTo(quads);
      batchView.copyTo(batches);
      frameCount++;
      overlay.length = 0;
      prepareTexts();
      render();
      hasFrame = true;
      if (frameCount % 300 === 0) letIdleTextsGo();
      return true;
    },
    /** The last frame drawn again (the texts are already placed). */
    redraw() {
      if (!hasFrame || this.lost) return;
      render();
      for (const [x, y, w, h, rgb] of overlay) fill(x, y, w, h, rgb);
    },
    /** Fills a rectangle of canvas pixels with 0xRRGGBB, over what is drawn. */
    fillRect(x, y, w, h, rgb) {
      if (this.lost) return;
      if (overlay.length < 16) overlay.push([x, y, w, h, rgb]);
      fill(x, y, w, h, rgb);
    },
    /** RGBA bytes of a rectangle of canvas pixels, rows from the top, of the last frame drawn again now. */
    readPixels(x, y, w, h) {
      this.redraw();
      const out = new Uint8Array(w * h * 4);
      if (this.lost) return out;
      const rows = new Uint8Array(w * h * 4);
      gl.readPixels(x, canvas.height - y - h, w, h, gl.RGBA, gl.UNSIGNED_BYTE, rows);
      for (let r = 0; r < h; r++) out.set(rows.subarray((h - 1 - r) * w * 4, (h - r) * w * 4), r * w * 4);
      return out;
    },
    setQuality(level) {
      quality = level;
    },
    /** Quads of the last frame. */
    quadCount() {
      return batches[9];
    },
    /** How the last frame was drawn: batches (draw calls) and quads. */
    stats() {
      return { batches: batches[0], quads: batches[9], textTextures: textTextures.size, textUploads };
    },
    /** Loses the context as a lost graphics card would (for the tests), and gives it back. */
    loseContext() {
      if (loseExtension) loseExtension.loseContext();
      return !!loseExtension;
    },
    restoreContext() {
      if (loseExtension) loseExtension.restoreContext();
      return !!loseExtension;
    },
  };
}
