// Compiles src/*.sol with the pinned solc into build/NAME.json ({abi, bytecode}).
// `node compile.js --check` compiles the same way and fails when build/ differs from the result.
"use strict";
const fs = require("fs");
const path = require("path");
const solc = require("solc");

const root = __dirname;
const srcDir = path.join(root, "src");
const buildDir = path.join(root, "build");
const deployed = ["ZuqToken", "UsdcToken", "ZemboNft"];

/**
 * The compiler calls this for an import that is not among the sources passed in. node_modules is
 * tried before src, so a package file wins over a local one at the same path. A miss is returned
 * as an error, which the compiler reports with its other messages.
 */
function findImport(importPath) {
  const candidates = [path.join(root, "node_modules", importPath), path.join(srcDir, importPath)];
  for (const file of candidates) {
    if (fs.existsSync(file)) return { contents: fs.readFileSync(file, "utf8") };
  }
  return { error: "not found: " + importPath };
}

const sources = {};
// Directory order can differ between machines; sorting keeps the compiler input the same.
for (const name of fs.readdirSync(srcDir).filter((f) => f.endsWith(".sol")).sort()) {
  sources[name] = { content: fs.readFileSync(path.join(srcDir, name), "utf8") };
}

/**
 * Without a metadata hash in the bytecode, editing only a source comment does not make --check
 * fail.
 */
const input = {
  language: "Solidity",
  sources,
  settings: {
    evmVersion: "cancun",
    optimizer: { enabled: true, runs: 200 },
    metadata: { bytecodeHash: "none" },
    outputSelection: { "*": { "*": ["abi", "evm.bytecode.object"] } },
  },
};

const output = JSON.parse(solc.compile(JSON.stringify(input), { import: findImport }));
/**
 * Warnings arrive in the same list: they are printed below but do not stop the build.
 */
const errors = (output.errors || []).filter((e) => e.severity === "error");
for (const e of output.errors || []) console.error(e.formattedMessage);
if (errors.length > 0) process.exit(1);

const artifacts = {};
for (const name of deployed) {
  // Each deployed contract must sit in a file of its own name, as ZuqToken in ZuqToken.sol.
  const contract = output.contracts[name + ".sol"][name];
  // --check compares this exact text, so key order, indent, final newline and compiler version all
  // count.
  artifacts[name] = JSON.stringify(
    { contractName: name, compiler: solc.version(), abi: contract.abi, bytecode: "0x" + contract.evm.bytecode.object },
    null,
    2
  ) + "\n";
}

if (process.argv.includes("--check")) {
  let differs = false;
  for (const name of deployed) {
    const file = path.join(buildDir, name + ".json");
    const committed = fs.existsSync(file) ? fs.readFileSync(file, "utf8") : "";
    if (committed !== artifacts[name]) {
      console.error("contracts/build/" + name + ".json differs from a fresh compile: run `npm run build` in contracts/");
      differs = true;
    }
  }
  // Exiting after the loop lets one run name every differing file.
  if (differs) process.exit(1);
  console.log("contracts: build/ matches a fresh compile (" + solc.version() + ")");
} else {
  fs.mkdirSync(buildDir, { recursive: true });
  for (const name of deployed) fs.writeFileSync(path.join(buildDir, name + ".json"), artifacts[name]);
  console.log("contracts: wrote build/ (" + solc.version() + ")");
}
