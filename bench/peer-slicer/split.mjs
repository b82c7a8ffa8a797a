// Times manifold-3d's plane split on a mesh file written by the comparison driver (driver/).
// Each timed slice is what a game would pay: build the manifold from the mesh arrays, split it by
// the plane, and read both parts back out as mesh arrays.
// Usage: node split.mjs <data.bin> [rounds]
import { readFileSync } from 'node:fs';
import Module from 'manifold-3d';

const [file, roundsArg] = process.argv.slice(2);
const rounds = Number(roundsArg ?? 20);
const bytes = readFileSync(file);
const view = new DataView(bytes.buffer, bytes.byteOffset, bytes.byteLength);
const vertexCount = view.getInt32(0, true);
const triangleCount = view.getInt32(4, true);
const planeCount = view.getInt32(8, true);
let at = 12;
const vertProperties = new Float32Array(vertexCount * 8);
for (let i = 0; i < vertProperties.length; i++, at += 4) vertProperties[i] = view.getFloat32(at, true);
const triVerts = new Uint32Array(triangleCount * 3);
for (let i = 0; i < triVerts.length; i++, at += 4) triVerts[i] = view.getUint32(at, true);
const planes = [];
for (let i = 0; i < planeCount; i++, at += 16) {
  planes.push([view.getFloat32(at, true), view.getFloat32(at + 4, true), view.getFloat32(at + 8, true), view.getFloat32(at + 12, true)]);
}

const wasm = await Module();
wasm.setup();
const { Manifold, Mesh } = wasm;

function slice([nx, ny, nz, d]) {
  const mesh = new Mesh({ numProp: 8, vertProperties, triVerts });
  const solid = new Manifold(mesh);
  // Our plane holds n·p + d = 0; manifold's holds n·p = offset, the first part on the normal's side.
  const [above, below] = solid.splitByPlane([nx, ny, nz], -d);
  const a = above.getMesh();
  const b = below.getMesh();
  const volumes = [above.volume(), below.volume()];
  const read = a.triVerts.length + b.triVerts.length;
  solid.delete();
  above.delete();
  below.delete();
  return { volumes, read };
}

const volumes = [];
for (const plane of planes) volumes.push(...slice(plane).volumes);
for (let w = 0; w < 3; w++) for (const plane of planes) slice(plane);
const times = [];
for (let r = 0; r < rounds; r++) {
  for (const plane of planes) {
    const start = performance.now();
    slice(plane);
    times.push(performance.now() - start);
  }
}
times.sort((x, y) => x - y);
process.stdout.write(JSON.stringify({ triangles: triangleCount, medianMs: times[times.length >> 1], volumes }));
