// Computes review schedules with ts-fsrs (the reference scheduler, default parameters) and writes
// them to tests/Mirelorn.Tests/Words/fsrs-reference.json, which the game's scheduler is tested against.
//
//   cd tools/fsrs && npm ci && node reference.mjs
//
// The schedules are fixed by this file (a seeded random source for the mixed ones), so running it
// again gives the same JSON unless the ts-fsrs version in package.json changes.
import { writeFileSync, readFileSync } from "node:fs";
import { fileURLToPath } from "node:url";
import { dirname, join } from "node:path";
import { fsrs, createEmptyCard, Rating, State, generatorParameters } from "ts-fsrs";

const here = dirname(fileURLToPath(import.meta.url));
const out = join(here, "..", "..", "tests", "Mirelorn.Tests", "Words", "fsrs-reference.json");
const version = JSON.parse(readFileSync(join(here, "node_modules", "ts-fsrs", "package.json"), "utf8")).version;

const params = generatorParameters();
const f = fsrs(params);
const MIN = 60 * 1000;
const DAY = 24 * 60 * MIN;

// mulberry32: small, seeded, the same on every machine
function random(seed) {
  return () => {
    seed |= 0;
    seed = (seed + 0x6d2b79f5) | 0;
    let t = Math.imul(seed ^ (seed >>> 15), 1 | seed);
    t = (t + Math.imul(t ^ (t >>> 7), 61 | t)) ^ t;
    return ((t ^ (t >>> 14)) >>> 0) / 4294967296;
  };
}

const cardJson = (c) => ({
  state: State[c.state],
  step: c.learning_steps,
  stability: c.stability,
  difficulty: c.difficulty,
  due: c.due.toISOString(),
  lastReview: c.last_review ? c.last_review.toISOString() : null,
  reps: c.reps,
  lapses: c.lapses,
});

// A schedule: a start time and a list of answers, each a rating and when to give it. `when` is a
// function of the card before the answer and the previous answer's time, so answers can be given
// at the due time, early, late or at once.
function run(name, start, answers) {
  let card = createEmptyCard(new Date(start));
  let last = new Date(start);
  const steps = [];
  for (const [rating, when] of answers) {
    const at = new Date(when(card, last.getTime()));
    card = f.next(card, at, rating).card;
    last = at;
    // retrievability right away, at the due time and at twice the wait
    const probes = [at.getTime(), card.due.getTime(), 2 * card.due.getTime() - at.getTime() + DAY];
    steps.push({
      at: at.toISOString(),
      rating: Rating[rating],
      card: cardJson(card),
      retrievability: probes.map((p) => ({ at: new Date(p).toISOString(), r: f.get_retrievability(card, new Date(p), false) })),
    });
  }
  return { name, start: new Date(start).toISOString(), steps };
}

const atDue = (card) => card.due.getTime();
const after = (ms) => (card, last) => last + ms;
const dueTimes = (k) => (card, last) => last + k * Math.max(card.due.getTime() - last, MIN);

const schedules = [];
const start = Date.UTC(2025, 2, 7, 9, 15, 0);
const grades = [Rating.Again, Rating.Hard, Rating.Good, Rating.Easy];

// every pair of first answers, the second one at once, at its due time or a day later
for (const a of grades)
  for (const b of grades)
    for (const [label, when] of [["at once", after(20 * 1000)], ["at due", atDue], ["a day late", (c) => atDue(c) + DAY]])
      schedules.push(run(`${Rating[a]} then ${Rating[b]} ${label}`, start, [[a, after(0)], [b, when], [Rating.Good, atDue], [Rating.Good, atDue]]));

const repeat = (rating, n, when = atDue) => Array.from({ length: n }, () => [rating, when]);
schedules.push(run("Good at every due time", start, [[Rating.Good, after(0)], ...repeat(Rating.Good, 13)]));
schedules.push(run("Easy at every due time up to the longest wait", start, [[Rating.Easy, after(0)], ...repeat(Rating.Easy, 8)]));
schedules.push(run("Hard at every due time", start, [[Rating.Hard, after(0)], ...repeat(Rating.Hard, 14)]));
schedules.push(run("Again at every due time", start, [[Rating.Again, after(0)], ...repeat(Rating.Again, 10)]));
schedules.push(run("forgotten after a long wait, then relearned", start,
  [[Rating.Good, after(0)], ...repeat(Rating.Good, 6), [Rating.Again, dueTimes(3)], [Rating.Hard, after(5 * MIN)], [Rating.Good, atDue], ...repeat(Rating.Good, 4)]));
schedules.push(run("reviews early, on the same day and far too late", start,
  [[Rating.Good, after(0)], [Rating.Good, atDue], [Rating.Good, dueTimes(0.5)], [Rating.Good, after(2 * 60 * MIN)], [Rating.Easy, after(MIN)],
   [Rating.Good, dueTimes(6)], [Rating.Hard, dueTimes(0.2)], [Rating.Again, after(MIN)], [Rating.Again, after(MIN)], [Rating.Good, after(3 * DAY)]]));
schedules.push(run("a learning step left for days", start, [[Rating.Again, after(0)], [Rating.Good, after(4 * DAY)], [Rating.Good, after(9 * DAY)], [Rating.Good, atDue]]));
// days are counted by date: one minute across midnight is a day, 23 hours within a date is none
schedules.push(run("across midnight", Date.UTC(2025, 5, 1, 23, 58, 0),
  [[Rating.Good, after(0)], [Rating.Good, after(12 * MIN)], [Rating.Good, after(2 * MIN + 20 * 1000)], [Rating.Good, after(23 * 60 * MIN)], [Rating.Again, after(DAY + 30 * MIN)], [Rating.Good, after(10 * MIN)]]));

// mixed answers at mixed times, the way a player meets words in battles
const rnd = random(20250307);
const pick = () => { const x = rnd(); return x < 0.2 ? Rating.Again : x < 0.35 ? Rating.Hard : x < 0.85 ? Rating.Good : Rating.Easy; };
const when = () => {
  const x = rnd();
  if (x < 0.25) return after(Math.floor(5 + rnd() * 40) * 1000); // later in the same battle
  if (x < 0.4) return after(Math.floor(1 + rnd() * 120) * MIN);
  if (x < 0.55) return atDue;
  if (x < 0.9) return dueTimes(0.2 + rnd() * 2.8);
  return after(Math.floor(1 + rnd() * 400) * DAY);
};
for (let i = 0; i < 40; i++) {
  const first = start + Math.floor(rnd() * 365 * DAY) + Math.floor(rnd() * DAY);
  const answers = [[pick(), after(0)]];
  for (let j = 0; j < 12; j++) answers.push([pick(), when()]);
  schedules.push(run(`mixed ${i + 1}`, first, answers));
}

const doc = {
  generator: `ts-fsrs ${version}, default parameters, written by tools/fsrs/reference.mjs`,
  parameters: {
    w: params.w,
    requestRetention: params.request_retention,
    maximumInterval: params.maximum_interval,
    learningSteps: params.learning_steps,
    relearningSteps: params.relearning_steps,
    enableFuzz: params.enable_fuzz,
    enableShortTerm: params.enable_short_term,
  },
  schedules,
};
// one schedule a line: small, and a change shows as the schedules it touches
const { schedules: list, ...head } = doc;
const text = JSON.stringify(head).slice(0, -1) + ',"schedules":[\n' + list.map((s) => JSON.stringify(s)).join(",\n") + "\n]}\n";
writeFileSync(out, text);
console.log(`${schedules.length} schedules, ${schedules.reduce((n, s) => n + s.steps.length, 0)} answers written to ${out}`);
